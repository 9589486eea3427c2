namespace Veko.UI;

/// <summary>
/// What the title's preparation after login asks of parts not built yet: the challenges' seen marks
/// and the park's guide-robot manager. The composition root installs both.
/// </summary>
public static class TitleNeighbours
{
    /// <summary>Loads the stored seen marks of challenges once per process.</summary>
    public static readonly Seam<Action> InitializeUserChallengeChecker = new("TitleNeighbours.InitializeUserChallengeChecker");

    /// <summary>Creates the guide-robot manager once (kept across scene loads).</summary>
    public static readonly Seam<Action> InitializeRoManager = new("TitleNeighbours.InitializeRoManager");
}
