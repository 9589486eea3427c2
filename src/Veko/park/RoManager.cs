/*
 * Holds the robots' state in static fields and feeds the RoController objects through two topics.
 * Initialize creates the manager and StartUp fills the records, sets the two began flags and
 * subscribes; Setup then runs per park build and gives each new robot its record. A TavomanEvent
 * raises the flag of its colour and is passed on at once, while RoAnimationManager polls the
 * user's effect times for the flagged colours. A move to another area clears flags and records, so
 * an effect still running is not announced there until a new event arrives.
 */
using System.Collections;
using System.Numerics;
using Brennow;
using Brennow.Service;
using Engine;
using Engine.Bundles;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// The two guide robots of the park: their shared state outlives the park scene (a robot on a round
/// trip resumes it after a reload), each park build makes the robot objects anew, and the bun effects
/// become round-trip requests for the robots every 0.2 s.
/// </summary>
public sealed class RoManager : Behaviour
{
    public const string ObjectName = "RoManager__";
    public const string RobotFriendId = "20001001";
    public const string RobotAsset = "020001001";
    public const string DrawFinishedTopic = "Main.Notice.AreaPocobotDrawFinished";
    public const string RoundTripUpdateTopic = "Main.Request.PocobotRoundTripUpdate";
    public const string RoundTripEndTopic = "Main.Request.PocobotRoundTripEnd";
    public const float ManagerIntervalSeconds = 0.2f;
    /// <summary>
    /// Setup reads one home point per robot, so an area's settings need at least this many.
    /// </summary>
    public const int NumOfPocobot = 2;

    /// <summary>
    /// Hidden and Wait both leave a robot free to take a basket; Move lasts from taking it until
    /// the robot is home again.
    /// </summary>
    public enum RoStatus
    {
        Hidden = 0,
        Wait = 1,
        Move = 2,
    }

    public enum RoBasket
    {
        None = 0,
        Blue = 1,
        Red = 2,
    }

    /// <summary>One robot's state, shared by reference with its controller.</summary>
    public sealed class RoInfo
    {
        public int arrayIndex;
        public int positionIndex = -1;
        public RoStatus status;
        public RoBasket basket;

        public RoInfo(int index) => arrayIndex = index;

        /// <summary>
        /// Works in place and keeps arrayIndex, so a controller holding this record sees the
        /// change.
        /// </summary>
        public void Reset()
        {
            positionIndex = -1;
            status = RoStatus.Hidden;
            basket = RoBasket.None;
        }
    }

    public static RoManager? instance;
    public static AreaSettings? areaSettings;
    public static GameObject?[] ro = new GameObject?[NumOfPocobot];
    /// <summary>
    /// These two flags gate the polling and, in RoController, the resuming of a trip after a
    /// reload.
    /// </summary>
    public static bool distributeBlueBeganOnArea;
    public static bool distributeRedBeganOnArea;
    public static RoInfo[] roInfo = [new(0), new(1)];

    public bool animationManagerOn;

    /// <summary>Makes the persistent manager once.</summary>
    public static void Initialize()
    {
        if (ServiceObject.IsAlive(instance)) return;
        instance = ServiceObject.Create<RoManager>(ObjectName);
        instance.StartUp();
    }

    public void StartUp()
    {
        animationManagerOn = false;
        for (int i = 0; i < NumOfPocobot; i++) roInfo[i] = new RoInfo(i);
        var user = DataCache.User;
        // An effect already running at start-up counts as begun here, so the polling announces it
        // without waiting for an event.
        distributeBlueBeganOnArea = user?.CheckTavomanBlueEffectTime() ?? false;
        distributeRedBeganOnArea = user?.CheckTavomanRedEffectTime() ?? false;
        this.Subscribe<long>("Main.Notice.AreaMoved", _ => AreaMoved());
        this.Subscribe<TavomanEvent>(TavomanEvent.Topic, TavomanEventReceived);
    }

    private static void AreaMoved()
    {
        foreach (var info in roInfo) info.Reset();
        distributeBlueBeganOnArea = false;
        distributeRedBeganOnArea = false;
    }

    private void TavomanEventReceived(TavomanEvent e)
    {
        Log.Info("タボまんイベント: " + e);
        // The flag stays up after an end, so the polling repeats the end; a robot not carrying
        // that colour ignores it.
        if (e.type == TavomanEvent.Type.End)
        {
            this.Publish(RoundTripEndTopic, e);
            return;
        }
        // Raised before publishing, because RoundTripUpdate reads the flag when it decides whether
        // to resume a trip.
        if (e.tavomanType == TavomanEvent.TavomanType.Blue) distributeBlueBeganOnArea = true;
        else distributeRedBeganOnArea = true;
        this.Publish(RoundTripUpdateTopic, e);
    }

    /// <summary>Builds the current area's two robots at their home points; robot 0 shows, robot 1 waits for a basket.</summary>
    public IEnumerator Setup()
    {
        GameObject? template = null;
        string friendBundle = "friend_" + RobotAsset;
        yield return AreaBackgroundFactory.Load(friendBundle, RobotAsset, typeof(GameObject), a => template = a as GameObject);
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        string areaBundle = AreaSettings.BundleName(areaId);
        // Day or night is chosen once per build; a change of zone shows with the next build.
        string settingsName = GameDateTime.IsNightZone() ? "Settings-night" : "Settings-day";
        TextAsset? settingsText = null;
        // Tried only with a template in hand, so the report below names the load that failed
        // first.
        if (template is not null)
            yield return AreaBackgroundFactory.Load(areaBundle, settingsName, typeof(TextAsset), a => settingsText = a as TextAsset);
        AreaSettings? settings = settingsText is null ? null : AreaSettings.FromJson(settingsText.text);
        if (template is null || settings is null)
        {
            // The park's start-up waits for the notice: without robots it goes on, and says why.
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, nameof(RoManager),
                template is null ? $"'{RobotAsset}' of '{friendBundle}' did not load" : $"'{settingsName}' of '{areaBundle}' did not load");
            this.Publish(DrawFinishedTopic);
            yield break;
        }
        areaSettings = settings;
        for (int i = 0; i < NumOfPocobot; i++)
        {
            GameObject robot = Instantiate(template);
            ro[i] = robot;
            robot.transform.localScale = RoController.DefaultScale;
            // A drag that starts on a robot stays a tap candidate: its colliders sit on the robots' tap layer.
            ParkPhysics.Configure();
            foreach (var collider in robot.GetComponentsInChildren<Engine.Physics2D.Collider2D>(true))
                collider.gameObject.layer = ParkPhysics.Layer(ParkPhysics.Ro);
            var home = settings.pocobot.homePosition[i];
            robot.transform.position = new Vector3(home.x, home.y, 0);
            var controller = robot.AddComponent<RoController>();
            controller.areaSettings = settings;
            controller.roInfo = roInfo[i];
            controller.roNo = i;
            // Needs the controller added above, as it works through it. After a reload robot 1
            // starts hidden even if its record says Move; the next update of its colour shows it
            // again through SetBasketAndMove.
            SwitchEnable(robot, i == 0);
        }
        StartRoutine(RoAnimationManager(), nameof(RoAnimationManager));
        this.Publish(DrawFinishedTopic);
    }

    /// <summary>Turns the bun effects that began in this area into round-trip requests, for ever.</summary>
    public IEnumerator RoAnimationManager()
    {
        // The manager outlives the park scene while Setup runs for each build, so without this
        // check every build would add another endless loop.
        if (animationManagerOn) yield break;
        animationManagerOn = true;
        while (true)
        {
            // The wait comes first in the loop, so the continue for a missing user cannot spin
            // without yielding.
            yield return new WaitRealSeconds(ManagerIntervalSeconds);
            var user = DataCache.User;
            if (user is null) continue;
            if (distributeBlueBeganOnArea)
                PublishEffect(TavomanEvent.TavomanType.Blue, user.CheckTavomanBlueEffectTime(), user.GetTavomanBlueEffectTimePercentage());
            if (distributeRedBeganOnArea)
                PublishEffect(TavomanEvent.TavomanType.Red, user.CheckTavomanRedEffectTime(), user.GetTavomanRedEffectTimePercentage());
        }
    }

    /// <summary>
    /// Builds the same kind of event that the subscription passes on, so the robots handle polled
    /// and received changes alike.
    /// </summary>
    private void PublishEffect(TavomanEvent.TavomanType colour, bool running, float percentage)
    {
        var e = new TavomanEvent { type = running ? TavomanEvent.Type.Update : TavomanEvent.Type.End, tavomanType = colour, percentage = percentage };
        this.Publish(running ? RoundTripUpdateTopic : RoundTripEndTopic, e);
    }

    /// <summary>
    /// Does nothing for a missing robot or one without a RoController.
    /// </summary>
    public static void SwitchEnable(GameObject? robot, bool enable)
    {
        if (robot && robot!.GetComponent<RoController>() is { } controller) controller.SwitchEnable(robot, enable);
    }
}
