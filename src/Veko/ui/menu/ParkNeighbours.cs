using System.Collections;
using Engine;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// What the park asks of its parts that are not built yet: the friend-appear polling service and
/// its watchdog, the guide robots' set-up, the friends on the toys, the toy controller, the sparkles
/// and the first-run tutorial. The composition root installs the stand-ins of <c>ParkStandIns</c>;
/// each part replaces its own when it exists.
/// </summary>
public static class ParkNeighbours
{
    /// <summary>Starts the polling service (nothing when it runs).</summary>
    public static Action friendAppearCheckStartUp { get; set; } = () => { };

    /// <summary>Stops the polling service (nothing when it does not run).</summary>
    public static Action friendAppearCheckShutDown { get; set; } = () => { };

    /// <summary>Starts the watchdog that keeps the polling service alive, on the park's controller.</summary>
    public static Action<Behaviour> startFriendAppearWatchdog { get; set; } = _ => { };

    /// <summary>The guide robots' set-up; ends after publishing "Main.Notice.AreaPocobotDrawFinished".</summary>
    public static Func<IEnumerator> roManagerSetup { get; set; } = Veko.Main.ParkStandIns.RoManagerSetup;

    /// <summary>Builds the friends on the area's toys; ends after publishing "Main.Notice.AreaFriendDrawFinished".</summary>
    public static Func<TavomanCastResult?, IEnumerator> instantiateAllFriends { get; set; } = Veko.Main.ParkStandIns.InstantiateAllFriends;

    /// <summary>Gives a placed toy its controller (toy object, its rest's master row, toy id).</summary>
    public static Action<GameObject, AreaRestEntity?, long> attachToyController { get; set; } = (_, _, _) => { };

    /// <summary>Serves the sparkle requests of the park scene on the given controller.</summary>
    public static Action<Behaviour> serveSparkles { get; set; } = Veko.Main.ParkStandIns.ServeSparkles;

    /// <summary>The first-run tutorial of the park (controller's board is given).</summary>
    public static Func<Behaviour, Engine.UI.Image?, IEnumerator> tutorialMain { get; set; } = Veko.Main.ParkStandIns.TutorialMain;

    /// <summary>Back to the stand-ins (tests).</summary>
    public static void Reset()
    {
        friendAppearCheckStartUp = () => { };
        friendAppearCheckShutDown = () => { };
        startFriendAppearWatchdog = _ => { };
        attachToyController = (_, _, _) => { };
        Veko.Main.ParkStandIns.Install();
    }
}
