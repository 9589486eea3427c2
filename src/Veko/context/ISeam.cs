namespace Veko;

/// <summary>A seam seen without its delegate type: what the start-up check and its test need.</summary>
public interface ISeam
{
    string Name { get; }

    bool IsInstalled { get; }
}
