using System.Text;

namespace Engine.Bundles;

/// <summary>A JSON or text asset of a bundle (data tables, templates, scripts).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }

    public byte[] bytes { get; }

    public string text => Encoding.UTF8.GetString(bytes);
}
