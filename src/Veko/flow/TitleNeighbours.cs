namespace Veko.UI;

/// <summary>
/// What the title's preparation after login asks of parts that live elsewhere: the park's
/// guide-robot manager. Each installs its own operation when it exists;
/// until then these do nothing.
/// </summary>
public static class TitleNeighbours
{
    /// <summary>Creates the guide-robot manager once (kept across scene loads).</summary>
    public static Action InitializeRoManager { get; set; } = () => { };

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        InitializeRoManager = () => { };
    }
}
