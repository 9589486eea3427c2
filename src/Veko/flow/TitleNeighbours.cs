namespace Veko.UI;

/// <summary>
/// What the title's preparation after login asks of parts not built yet: the park's guide-robot
/// manager. The composition root installs it.
/// </summary>
public static class TitleNeighbours
{
    /// <summary>Creates the guide-robot manager once (kept across scene loads).</summary>
    public static readonly Seam<Action> InitializeRoManager = new("TitleNeighbours.InitializeRoManager");
}
