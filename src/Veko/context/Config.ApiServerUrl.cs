namespace Veko;

public static partial class Config
{
    /// <summary>One selectable game server: its name and its base address (ending with "/").</summary>
    public readonly record struct ApiServerUrl(string name, string url);
}
