using System.Numerics;
using Brennow;
using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Flow;
using Veko.Tests.Park;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// A new player who plays by tapping what the screens show, in a seeded random walk weighted toward what
/// players do most, through client restarts on the same data folder and server; <see cref="RobotWatch"/>
/// holds every frame and every quiet moment to the game's rules.
/// </summary>
internal sealed partial class RobotPlayer : IAsyncDisposable
{
    public const string ParkButtons = "UI Canvas/Panel/Contents/InvisibleGroup";

    // Screens the robot only leaves: they take in another player's account, clear data, leave the program or quit.
    private static readonly HashSet<string> LeftAlone = new(StringComparer.Ordinal)
    {
        Modal.TakeOverInput, Modal.CacheClear, Modal.WebView,
        Modal.ApplicationQuit, Modal.DebugMenu, Modal.DebugMenuFriendAppear, Modal.AttractionDebugMenu, Modal.ApiServerSelect,
    };

    private readonly Random random;
    private readonly RobotWatch watch;
    private readonly RobotDice dice;
    private OverlayTapper tapper = null!;
    private bool tapperInside;
    private double nextRestart;
    // The last moment the player was free to choose: the park or a settled screen with something to tap, no conversation.
    private double freeSince;
    private bool playing;
    // Longer than an attraction run, any presentation or a conversation tapped through.
    private const double BusyLimitSeconds = 150;

    private RobotPlayer(int seed, StartupWorld world, RobotCheck checks)
    {
        Seed = seed;
        World = world;
        random = new Random(seed);
        dice = new RobotDice(seed);
        began = world.Clock.GetUtcNow();
        watch = new RobotWatch(this, checks);
        Screens = new RobotScreens(this);
        Roads = new RobotRoads(this, random, TapControl);
    }

    /// <summary>The roads to what the screens offer, taken now and then.</summary>
    public RobotRoads Roads { get; }

    /// <summary>Nothing opening or asked of the server.</summary>
    public bool Calm => watch.Quiet() || watch.AwaitingPlayer();

    /// <summary>The screens this walk reached.</summary>
    public RobotScreens Screens { get; }

    public int Seed { get; }
    public StartupWorld World { get; }
    public int StepNo { get; private set; }
    public int Restarts { get; private set; }
    /// <summary>The latest actions, newest last, for the failures to name.</summary>
    public Queue<string> Trail { get; } = new();
    /// <summary>Every action of the walk, in order, as the trail words them: one seed gives the same list.</summary>
    public List<string> Steps { get; } = new();
    /// <summary>What the robot did, by kind, for the run's summary.</summary>
    public Dictionary<string, int> Done { get; } = new(StringComparer.Ordinal);

    /// <summary>Game seconds since the robot began, across the client's restarts (each host starts its own count).</summary>
    public double Now => (World.Clock.GetUtcNow() - began).TotalSeconds;

    private readonly DateTimeOffset began;

    /// <summary>How often each check looked.</summary>
    public IReadOnlyDictionary<string, int> Looked => watch.Looked;

    /// <summary>What the watch has seen of the game's requests and rules.</summary>
    internal RobotWatch Watch => watch;

    public static string Screen => GameContext.currentScene + (GameContext.GetModalStackPeek() is { } top ? "/" + top : "")
        + (NavigationModalService.isNavigationModalOpened ? " (guide talking)" : "")
        + (ErrorScreen is { } error ? " [" + error.gameObject.name + "]" : "");

    public static async Task<RobotPlayer> StartAsync(int seed, RobotCheck checks, int startHour = 12, int startMinute = 0)
    {
        // Every bundle the master tables name is served, as in play; at noon, so an hour's walk keeps one server day.
        var bundles = BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow));
        var world = await StartupWorld.StartAsync(new ShiftedClock(startHour, startMinute), bundles, new ServerRules { ArrivalSeed = seed, GachaSeed = seed });
        GameContext.attractionSelectedFriendId = 0;
        var robot = new RobotPlayer(seed, world, checks);
        robot.BecomeNewPlayer();
        return robot;
    }

    /// <summary>Terms, registration, the next start and the park's tutorial, as the guide asks.</summary>
    private void BecomeNewPlayer()
    {
        StartClient();
        TitleSceneTests.WalkNewPlayer(World);
        PlayTheTutorial();
    }

    /// <summary>A registered new player's next start and the park's tutorial, as the guide asks.</summary>
    private void PlayTheTutorial()
    {
        StartAgain();
        // The guide's player taps the arriving friend itself.
        var guided = new TutorialPlayer(tapper);
        tapperInside = true;
        Run(() => { if (!Roads.NameEntry()) guided.Drive(); return watch.TutorialEnded; }, 180, "the tutorial's end");
        tapperInside = false;
        nextRestart = Now + RestartEvery();
    }

    /// <summary>A run of the client whose game time holds until each request and download in flight is answered.</summary>
    private void StartClient()
    {
        // A new run of the program holds none of the last run's game state that a fresh engine keeps (a conversation or
        // a draw left going by an earlier walk in this process, the view mode).
        GameContext.wumoTalkPlaying = GameContext.gachaInProgress = GameContext.onUIViewOffMode = GameContext.areaChangeWorking = false;
        GameContext.attractionGameOver = GameContext.attractionDeadEnd = GameContext.attractionImmediateOpenStartModal = false;
        GameContext.invalidTapTimerToFriendRoSparkle = GameContext.adMovie_resumeTimer = 0;
        GameContext.wumoTalkScenarioQueue.Clear();
        // Nor does it head for the area list an unlock of every area asked of the last run (left set, its first scene
        // change, the splash's to the title, goes to the area list instead).
        GameContext.areaListImmediatelyAfterUnlockAll = false;
        // Nor has it loaded the park's area from the server yet: its cache starts empty, so its first park entry
        // must ask before drawing (left set, the park draws no toys and the arrivals it presents find no spot).
        GameContext.firstApiAreaCallFinished = false;
        // Nor is its offer wall connected: a wall an earlier test connected would keep the wall's scene from loading.
        Engine.OfferWall.OfferWallSdk.Reset();
        World.StartClient(Screens.ClientStarting);
    }

    private double RestartEvery() => 600 + random.NextDouble() * 900;

    /// <summary>A next run of the client on the same data folder and server, from its splash to the park.</summary>
    private void StartAgain()
    {
        Note("restart");
        watch.ClientStarting();
        StartClient();
        tapper = new OverlayTapper(World.Host);
        watch.ClientStarted();
        World.RunToTitleReady(60);
        World.Host.Click(375, 900);
        // The park may first tell of friends gone while away: the player closes what it shows.
        double nextTap = Now + 1;
        Run(() =>
        {
            StartUpBack();
            // A conversation watched from a notice of the start goes on by taps on the open screen.
            bool talking = GameContext.currentScene == Scene.WumoTalk && GameContext.GetModalStackPeek() is null && watch.InFlight == 0;
            if ((watch.AwaitingPlayer() || talking) && Now >= nextTap && !watch.ParkStarted)
            {
                TapAnyControl();
                nextTap = Now + 1;
            }
            return watch.ParkStarted;
        }, 90, "the park after a start");
        Restarts++;
    }

    /// <summary>Plays until <paramref name="gameSeconds"/> more of game time have passed.</summary>
    public void PlayFor(double gameSeconds)
    {
        double end = Now + gameSeconds;
        freeSince = Now;
        playing = true;
        try
        {
            while (Now < end)
            {
                StepNo++;
                if (Now >= nextRestart && watch.ParkQuiet())
                {
                    playing = false;
                    StartAgain();
                    playing = true;
                    nextRestart = Now + RestartEvery();
                    freeSince = Now;
                    continue;
                }
                try
                {
                    Act();
                    Settle();
                    WatchForADeadEnd();
                }
                catch (ClientDropped)
                {
                    StartAgainAfterTheDrop();
                }
            }
        }
        finally
        {
            playing = false;
        }
    }

    private static bool InConversation => GameContext.currentScene == Scene.WumoTalk || NavigationModalService.isNavigationModalOpened;

    /// <summary>
    /// Fails once the player has had no free choice for <see cref="BusyLimitSeconds"/> of game time: a conversation that
    /// does not end, the game busy, or a screen with nothing to tap. Only the game's own waits count: the robot's waits
    /// and taps that find nothing are no way on.
    /// </summary>
    private void WatchForADeadEnd()
    {
        bool settled = watch.Quiet() || watch.AwaitingPlayer();
        // An error screen with its buttons waits on the player, though its request is still counted in flight.
        if (!InConversation && (settled || ErrorScreen is not null) && (GameContext.currentScene == Scene.Main && GameContext.GetModalStackPeek() is null || Controls().Count > 0))
        {
            freeSince = Now;
            return;
        }
        if (Now - freeSince <= BusyLimitSeconds) return;
        string what = InConversation ? "a conversation has not ended" : !settled ? "the game has been busy" : "the screen has offered nothing to tap";
        throw Fail($"{what} for {Now - freeSince:0} s of game time, with no way on");
    }

    private static List<(Behaviour Control, Vector2 At)> Controls() =>
        ScreenReader.Tappable().Where(c => !ScreenReader.InDebugTools(c.Control.transform)).ToList();

    private void Act()
    {
        if (UnknownPlayerRoad() || TakeOverRoad() || BackPressRoad() || TakeOverFailRoad() || AskWhileServerAway() || PrologueStep() || PresentationVideoRoad()
            || !AccountGone && (StopEventRoad() || ErrandStep() || ImpatientStart() || MenuBackRoad() || FriendsHomeRoad() || EmptyAreaRoad() || RestorationRoad() || PutRoad() || Roads.Act())) return;
        if (ErrorScreen is not null)
        {
            // An error screen covers everything: its buttons are the way on.
            if (TryAnotherWayOn()) return;
            Pick((70, TapAnyControl), (20, () => Wait(0.5, 4)), (10, Back));
            return;
        }
        var top = GameContext.GetModalStackPeek();
        if (top == Modal.ApiServerSelect && ScreenReader.Tappable().Where(c => ScreenReader.PathOf(c.Control.transform) is var path && path.Contains("/Content/Row", StringComparison.Ordinal) && path.EndsWith("/Button", StringComparison.Ordinal))
                .OrderBy(c => c.Control.transform.parent?.Find("Url")?.GetComponent<Text>()?.text?.Contains("127.0.0.1", StringComparison.Ordinal) == true ? 0 : 1).FirstOrDefault() is { Control: not null } server)
        {
            // A reload that forgot the chosen server asks for it again before anything else: the walk's is the local one.
            TapControl(server.Control, server.At);
            return;
        }
        if (top is not null && LeftAlone.Contains(top))
        {
            Pick((1, Back), (1, TapAWayOut));
            return;
        }
        if (GameContext.currentScene == Scene.WumoTalk && top is null)
        {
            // A conversation goes on at a tap anywhere on the screen.
            Pick(
                (70, TapTheScreen),
                (10, TapAnyControl),
                (10, () => Wait(0.5, 3)),
                (5, Back));
            return;
        }
        if (GameContext.currentScene == Scene.Attraction && top is null)
        {
            Pick(
                (60, PlayRun),
                (25, TapAnyControl),
                (15, () => Wait(1, 5)));
            return;
        }
        if (GameContext.currentScene != Scene.Main || top is not null || NavigationModalService.isNavigationModalOpened)
        {
            Pick(
                (60, TapAnyControl),
                (12, Back),
                (15, () => Wait(0.5, 4)),
                (3, ScrollSomewhere));
            return;
        }
        Pick(
            (14, () => Wait(2, 40)),
            (4, () => Wait(60, 300)),
            (14, () => TapParkButton("TavomanButton")),
            (22, () => TapParkButton(null)),
            (14, TapFriend),
            (5, TapSparkle),
            (4, TapRobot),
            (6, DragPark),
            (4, () => LongPressRest()),
            (5, TapAnyControl),
            (2, Back));
    }

    private void Pick(params (int Weight, Action Do)[] choices)
    {
        int roll = random.Next(choices.Sum(c => c.Weight));
        foreach (var (weight, act) in choices)
        {
            if (roll < weight)
            {
                act();
                return;
            }
            roll -= weight;
        }
    }

    /// <summary>Runs frames until the game is quiet again (or a few seconds passed), checking each one.</summary>
    private void Settle()
    {
        double until = Now + 8;
        double quietSince = double.NaN;
        while (Now < until)
        {
            Frame();
            if (watch.Quiet() || watch.AwaitingPlayer())
            {
                if (double.IsNaN(quietSince)) quietSince = Now;
                else if (Now - quietSince >= 0.3) break;
            }
            else quietSince = double.NaN;
        }
        if (watch.Quiet() || watch.AwaitingPlayer()) watch.QuietMoment();
    }

    /// <summary>One frame, with the arrival's tap a player gives and the per-frame checks.</summary>
    public void Frame()
    {
        if (!tapperInside) tapper?.Check();
        FaultStep();
        VideoStep();
        BackPressFrame();
        PrologueFrame();
        World.Host.Step();
        Screens.Saw();
        watch.AfterFrame();
        // Every third of a second, also through the robot's own waits.
        if (playing && World.Host.FramesRun % 10 == 0) WatchForADeadEnd();
    }

    /// <summary>Runs frames until <paramref name="done"/>, failing with the robot's context after <paramref name="limit"/> seconds.</summary>
    public void Run(Func<bool> done, double limit, string what)
    {
        double until = Now + limit;
        while (!done())
        {
            if (Now > until) throw Fail("waited " + limit + " s in vain for " + what);
            Frame();
        }
    }

    public void Note(string action)
    {
        string line = $"#{StepNo} {Now:0.0}s [{Screen}] {action}";
        Trail.Enqueue(line);
        Steps.Add(line);
        while (Trail.Count > 25) Trail.Dequeue();
        string kind = action.Split(' ')[0];
        Done[kind] = Done.GetValueOrDefault(kind) + 1;
    }

    public RobotFault Fail(string what) => new(Seed, StepNo, Now, Screen, what + " [" + watch.State() + "]", Trail);

    // --- the actions --------------------------------------------------------------------------------

    private void Wait(double from, double to)
    {
        double seconds = from + random.NextDouble() * (to - from);
        Note($"wait {seconds:0.0}s");
        double until = Now + seconds;
        // A talk the guide starts during the robot's own wait (an arrival's talk waits for taps) waits on the robot, not
        // the game: the dead-end watch counts it from the wait's end, so a long wait is no conversation that never ends.
        // A wait begun with the server there ends when it stops, and one begun with no error screen when one opens, as a
        // player looks up at the game.
        bool talking = InConversation, away = ServerAway, erring = ErrorScreen is not null;
        while (Now < until && (away || !ServerAway) && (erring || ErrorScreen is null))
        {
            Frame();
            if (!talking && InConversation && watch.AwaitingPlayer()) freeSince = Now;
        }
    }

    private void Back()
    {
        Note("back");
        World.Host.KeyDown(KeyCode.Escape);
        Frame();
        World.Host.KeyUp(KeyCode.Escape);
        Frame();
    }

    /// <summary>Taps one of the controls a tap would reach, on whatever screen is on top.</summary>
    private void TapAnyControl()
    {
        var controls = Controls();
        if (controls.Count == 0)
        {
            var cover = UISystem.HitTest(new Vector2(375, 667));
            Note("nothing-to-tap (on top at the middle: " + (cover is null ? "nothing" : ScreenReader.PathOf(cover.transform)) + ")");
            // A player taps the open screen when it shows nothing to tap (a conversation goes on so).
            TapTheScreen();
            return;
        }
        var (control, at) = controls[random.Next(controls.Count)];
        TapControl(control, at);
    }

    /// <summary>Leaves a screen by the control that closes or declines it, when Back does not.</summary>
    private void TapAWayOut()
    {
        string[] ways = ["Close", "Back", "No", "Cancel"];
        var controls = ScreenReader.Tappable().Where(c => ways.Any(w => c.Control.gameObject.name.Contains(w, StringComparison.Ordinal))).ToList();
        if (controls.Count == 0)
        {
            Back();
            return;
        }
        var (control, at) = controls[random.Next(controls.Count)];
        TapControl(control, at);
    }

    /// <summary>Taps the named park button, or any of the park's buttons when none is named.</summary>
    private void TapParkButton(string? name)
    {
        Aim();
        var controls = ScreenReader.Tappable().Where(c => c.Control.transform.parent?.gameObject.name == "InvisibleGroup"
            && !ScreenReader.InDebugTools(c.Control.transform) && (name is null || c.Control.gameObject.name == name)).ToList();
        if (controls.Count == 0)
        {
            Wait(0.5, 2);
            return;
        }
        var (control, at) = controls[random.Next(controls.Count)];
        TapControl(control, at);
    }

    /// <summary>A tap somewhere on the open screen, where no control need be.</summary>
    private void TapTheScreen()
    {
        var at = new Vector2(60 + (float)random.NextDouble() * (ScreenReader.Width - 120), 200 + (float)random.NextDouble() * (ScreenReader.Height - 400));
        Note($"tap-screen {at.X:0},{at.Y:0}");
        Tap(at);
    }

    private void TapControl(Behaviour control, Vector2 at)
    {
        string path = ScreenReader.PathOf(control.transform);
        Note("tap " + path);
        if (control.GetComponent<PrologueButton>() is not null) PrologueTapped();
        watch.Tapped(control, path);
        TapMaybeWhileOut(control, at);
    }

    private void Tap(Vector2 at)
    {
        World.Host.PointerMove(at.X, at.Y);
        World.Host.PointerDown(at.X, at.Y);
        Frame();
        World.Host.PointerUp(at.X, at.Y);
        Frame();
    }

    private static Camera? AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey) is { } c && c ? c : null;

    /// <summary>Where a point of the park shows on the frame; null when it is off the frame or under a control.</summary>
    private static Vector2? OnFrame(Vector2 world)
    {
        if (AreaCamera is not { } camera) return null;
        Vector2 at = camera.WorldToScreenPoint(new Vector3(world, 0));
        if (at.X < 10 || at.Y < 10 || at.X > ScreenReader.Width - 10 || at.Y > ScreenReader.Height - 10) return null;
        // The park's own touch surfaces take taps on the park; any other control over the point covers it.
        for (var t = UISystem.HitTest(at)?.transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<AreaTapHandler>() is not null || t.GetComponent<AreaCameraHandler>() is not null) return at;
            if (t.GetComponents<Behaviour>().Any(b => b.enabled && ScreenReader.TakesTaps(b))) return null;
        }
        return at;
    }

    private void TapFriend()
    {
        var friends = ScreenReader.All<FriendController>().Where(f => f.friendCollider2D is not null).ToList();
        if (friends.Count == 0)
        {
            Wait(1, 5);
            return;
        }
        var friend = friends[random.Next(friends.Count)];
        Aim();
        if (!friend || friend.friendCollider2D is null) return;
        if (OnFrame(friend.friendCollider2D.WorldCenter) is not { } at)
        {
            Note("friend-off-frame " + friend.friendId);
            DragToward(friend.friendCollider2D.WorldCenter);
            return;
        }
        Note("friend " + friend.friendId);
        watch.FriendTapped(friend);
        Tap(at);
    }

    /// <summary>A player's moment to aim at the park: it settles, so the tap is one the game should answer.</summary>
    private void Aim()
    {
        double until = Now + 3;
        while (Now < until && !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) Frame();
    }

    private void TapSparkle()
    {
        var handler = ScreenReader.All<AreaTapHandler>().FirstOrDefault();
        var boxes = handler?.spotNoSparkles.Values.Select(s => s.transformRoot?.GetComponent<BoxCollider2D>())
            .Where(b => b is not null && b.gameObject.activeInHierarchy).ToList() ?? [];
        if (boxes.Count == 0)
        {
            Wait(1, 3);
            return;
        }
        var box = boxes[random.Next(boxes.Count)]!;
        if (OnFrame(box.WorldCenter) is not { } at)
        {
            DragToward(box.WorldCenter);
            return;
        }
        Note("sparkle");
        Tap(at);
    }

    private void TapRobot()
    {
        var robots = RoManager.ro.Where(r => r && r!.activeInHierarchy && r.GetComponent<Collider2D>() is not null).ToList();
        if (robots.Count == 0)
        {
            Wait(1, 3);
            return;
        }
        var robot = robots[random.Next(robots.Count)]!.GetComponent<Collider2D>()!;
        if (OnFrame(robot.WorldCenter) is not { } at)
        {
            DragToward(robot.WorldCenter);
            return;
        }
        Note("robot");
        Tap(at);
    }

    private void LongPressRest(bool onFrame = false)
    {
        var rests = GameObject.Find("Area/Toys") is { } toys
            ? Enumerable.Range(0, toys.transform.childCount).Select(i => toys.transform.GetChild(i).GetComponent<CapsuleCollider2D>())
                .Where(c => c is not null && (!onFrame || OnFrame(c.WorldCenter) is not null)).ToList()
            : [];
        if (rests.Count == 0)
        {
            Wait(1, 3);
            return;
        }
        var rest = rests[random.Next(rests.Count)]!;
        if (OnFrame(rest.WorldCenter) is not { } at)
        {
            DragToward(rest.WorldCenter);
            return;
        }
        Note("hold rest " + rest.gameObject.name);
        World.Host.PointerMove(at.X, at.Y);
        World.Host.PointerDown(at.X, at.Y);
        double until = Now + 0.9;
        while (Now < until) Frame();
        World.Host.PointerUp(at.X, at.Y);
        Frame();
    }

    private void DragPark() => Drag((float)(random.NextDouble() * 600 - 300));

    private void DragToward(Vector2 world)
    {
        if (AreaCamera is not { } camera) return;
        Vector2 at = camera.WorldToScreenPoint(new Vector3(world, 0));
        Drag(Math.Clamp(ScreenReader.Width / 2 - at.X, -350, 350));
    }

    /// <summary>A finger drawn across the open park, in a few frames.</summary>
    private void Drag(float dx)
    {
        Note($"drag {dx:0}");
        float x = 375 - dx / 2, y = 760;
        World.Host.PointerMove(x, y);
        World.Host.PointerDown(x, y);
        Frame();
        for (int i = 1; i <= 8; i++)
        {
            World.Host.PointerMove(x + dx * i / 8, y);
            Frame();
        }
        World.Host.PointerUp(x + dx, y);
        Frame();
    }

    private void ScrollSomewhere()
    {
        float dy = (float)(random.NextDouble() * 700 - 350);
        Note($"scroll {dy:0}");
        World.Host.PointerMove(375, 700);
        World.Host.PointerDown(375, 700);
        Frame();
        for (int i = 1; i <= 8; i++)
        {
            World.Host.PointerMove(375, 700 + dy * i / 8);
            Frame();
        }
        World.Host.PointerUp(375, 700 + dy);
        Frame();
    }

    private static readonly KeyCode[] RunKeys = [KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right];

    /// <summary>A stretch of an attraction run, steered by the arrow keys.</summary>
    private void PlayRun()
    {
        Note("run keys");
        double until = Now + 2 + random.NextDouble() * 6;
        while (Now < until)
        {
            var key = RunKeys[random.Next(RunKeys.Length)];
            World.Host.KeyDown(key);
            int frames = 2 + random.Next(10);
            for (int i = 0; i < frames; i++) Frame();
            World.Host.KeyUp(key);
            Frame();
        }
    }

    /// <summary>The server's stored record of the player, less what is drawn at random on purpose (tokens, device ids, passwords).</summary>
    public string StoredState()
    {
        var record = World.Server.Players.Find(DataCache.UserId) ?? throw Fail("the server has no record of the player " + DataCache.UserId);
        var json = System.Text.Json.JsonSerializer.SerializeToNode(record)!.AsObject();
        foreach (var secret in new[] { "TokenDigest", "SessionDigest", "DeviceUid", "DeviceChangePw", "DeviceChangePwDigest", "MovedTokenDigest" })
            json.Remove(secret);
        return json.ToJsonString();
    }

    public async ValueTask DisposeAsync()
    {
        watch.Dispose();
        await World.DisposeAsync();
        dice.Dispose();
        DropOtherDevice();
    }
}
