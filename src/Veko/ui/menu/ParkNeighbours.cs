using System.Collections;
using Engine;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// What the park asks of its parts that are not built yet: the sparkles
/// and their tap judge, the leave effect and the first-run tutorial. The composition root installs them all
/// (the park's stand-ins of <c>ParkStandIns</c> where one is needed for the start-up to go on).
/// </summary>
public static class ParkNeighbours
{
    /// <summary>The sparkles' judge of a first touch on the park (screen position); true when a sparkle takes it.</summary>
    public static readonly Seam<Func<System.Numerics.Vector2, bool>> sparkleTapJudge = new("ParkNeighbours.sparkleTapJudge");

    /// <summary>Serves the sparkle requests of the park scene on the given controller.</summary>
    public static readonly Seam<Action<Behaviour>> serveSparkles = new("ParkNeighbours.serveSparkles");

    /// <summary>Whether the leave effect still animates its last batch of leaving friends.</summary>
    public static readonly Seam<Func<bool>> leaveEffectIsAnimating = new("ParkNeighbours.leaveEffectIsAnimating");

    /// <summary>Appends a batch of leaving friends to the leave effect and animates them (a routine run on the park's controller).</summary>
    public static readonly Seam<Func<IReadOnlyList<Veko.Main.FriendController>, IEnumerator>> leaveEffectExecute = new("ParkNeighbours.leaveEffectExecute");

    /// <summary>Has the leave effect show that a friend left while nobody watched.</summary>
    public static readonly Seam<Action<long>> leaveEffectMessage = new("ParkNeighbours.leaveEffectMessage");

    /// <summary>The first-run tutorial of the park (the controller and its white board).</summary>
    public static readonly Seam<Func<Behaviour, Engine.UI.Image?, IEnumerator>> tutorialMain = new("ParkNeighbours.tutorialMain");
}
