using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>A label that reads "Ver " and the application's version from its first frame on.</summary>
public sealed class VersionText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } label) label.text = "Ver " + Application.version;
    }
}
