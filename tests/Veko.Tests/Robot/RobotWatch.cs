using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// Holds what the robot sees to the game's rules: cheap checks each frame, the rest at quiet moments
/// (nothing opening, nothing presented, no request in flight). Each broken rule fails the run with the
/// robot's seed, step, screen and latest actions.
/// </summary>
internal sealed partial class RobotWatch(RobotPlayer robot, RobotCheck checks) : IDisposable
{
    public const string RadarPath = RobotPlayer.ParkButtons + "/Radar/Bar";
    // How long the radar may show a passed time while the park may ask: a polling pass, the park's watchdog and the answer.
    public const double RadarSlackSeconds = 4;
    // The rewards count up on the counters for a while after they land.
    public const double CountersSettleSeconds = 3;
    public const double TapAnswerSeconds = 1;
    public const double FriendTalkSeconds = 2;
    // A fresh screen's buttons ignore taps for a moment.
    public const double ScreenGuardSeconds = 1.5;

    private static readonly string[] ParkButtonNames =
        ["TavomanButton", "MenuButton", "ChallengeButton", "GachaButton", "ToyButton", "FriendListButton", "AreaListButton", "AttractionButton", "VisibleButton"];

    private int cursor;
    private int requestsInFlight;
    private int rewardAnimations;
    private bool parkStarted;
    private double negativeRadarSince = double.NaN;
    private double parkQuietSince = double.NaN;
    private string lastTop = "";
    private double topSince;
    private readonly List<(double At, string Topic)> recent = new();
    // Topics dropped from the front of the recent ones: a tap's place among them is its count of topics seen in all.
    private int recentDropped;
    private int RecentSeen => recentDropped + recent.Count;
    private IEnumerable<(double At, string Topic)> RecentSince(int seen) => recent.Skip(Math.Max(0, seen - recentDropped));
    private PendingTap? pending;
    private int habitoryTalks;
    private (long Friend, IReadOnlyList<string> Pages) lastTalk;
    private double quietSince = double.NaN;
    private int reportsSeen;
    private readonly Dictionary<string, int> sent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> answered = new(StringComparer.Ordinal);

    /// <summary>How many requests of an endpoint the client has sent in this walk.</summary>
    public int Sent(string endpoint) => sent.GetValueOrDefault(endpoint);

    /// <summary>How many answers on a response topic the client has taken in this walk.</summary>
    public int Answered(string responseTopic) => answered.GetValueOrDefault(responseTopic);

    /// <summary>How many requests the client has sent in this walk that change what the player holds.</summary>
    public int SentChanging() => sent.Where(s => !RobotPlayer.Reads.Contains(s.Key)).Sum(s => s.Value);

    /// <summary>Requests told started and not yet ended.</summary>
    public int InFlight => requestsInFlight;

    // What a pressed button shows of itself, whatever it then does: no answer to its tap.
    private static readonly HashSet<string> PressFlash = new(StringComparer.Ordinal) { NeighbourTopics.TapEffectNormal, Veko.Service.Topic.Button.Notice.ClickMomentaryInvalid };

    // The client report the park sends on a normal road: a friend's picture that came late but came.
    private const string LateLoadReport = TavomanCastResultProcessor.ReportTitle, LateLoadLoaded = "読み込み成功: True";

    /// <summary>What each check counts when it looks, so a walk can say which never looked.</summary>
    public static readonly (RobotCheck Check, string Name)[] Looks =
    [
        (RobotCheck.Counters, "counters"), (RobotCheck.Counters, "balances"), (RobotCheck.Challenges, "challenges"), (RobotCheck.Radar, "radar"), (RobotCheck.Radar, "arrivals"), (RobotCheck.Radar, "countdown"), (RobotCheck.Radar, "countdown ends"),
        (RobotCheck.Buttons, "buttons"), (RobotCheck.Taps, "taps"), (RobotCheck.Taps, "friend taps"), (RobotCheck.Taps, "friend talks"),
        (RobotCheck.Requests, "requests"), (RobotCheck.Requests, "reports"), (RobotCheck.Grants, "grants"), (RobotCheck.Texts, "texts"),
        (RobotCheck.Toys, "toys"), .. BalanceLooks, .. BackLooks, .. ScreenTapLooks, .. LoopLooks,
        .. RadarTextLooks, .. FriendsHomeLooks,
    ];

    private sealed record PendingTap(string What, double At, string Signature, int TopicsAt, FriendController? Friend);

    public bool TutorialEnded { get; private set; }
    /// <summary>The cast result the park's presentation plays (the latest one handed to it).</summary>
    public Veko.Service.API.Model.TavomanCastResult? Presented { get; private set; }
    /// <summary>How often each check looked, for the run's summary: a check that never looked proves nothing.</summary>
    public Dictionary<string, int> Looked { get; } = Looks.Where(l => (checks & l.Check) != 0).ToDictionary(l => l.Name, _ => 0, StringComparer.Ordinal);

    private void Look(string check) => Looked[check] = Looked.GetValueOrDefault(check) + 1;
    public bool ParkStarted => parkStarted;

    private bool On(RobotCheck check) => (checks & check) != 0;

    public void ClientStarting()
    {
        pending = null;
        requestsInFlight = 0;
        rewardAnimations = 0;
        parkStarted = false;
        negativeRadarSince = parkQuietSince = quietSince = arrivalDueSince = double.NaN;
        countedTo = null;
        sentHome = null;
        ticketsDrawn.Clear();
        recent.Clear();
        lastTop = "";
        ForgetAtStart();
    }

    /// <summary>A forced reload drops the request it answered: no end is told of it.</summary>
    public void RequestsDropped() => requestsInFlight = 0;

    /// <summary>A new player's tutorial is ahead.</summary>
    public void NewPlayer() => TutorialEnded = false;

    /// <summary>The client's fresh topic log starts from its first entry.</summary>
    public void ClientStarted() => cursor = 0;

    // --- what the game is doing -------------------------------------------------------------------------

    /// <summary>Nothing opening, presented (a draw's print included) or asked of the server.</summary>
    public bool Quiet() =>
        ModalService.instance is { triggered: false } && requestsInFlight == 0 && rewardAnimations <= 0
        && !GameContext.tavomanCastResultProcessNow && !GameContext.backGroundFrameOn && !GameContext.movieWorking && !GameContext.gachaInProgress
        && GameContext.gamePhase == GameContext.GP.NotSet && !GameContext.selectRestNow;

    /// <summary>A screen or the guide waits for the player's tap, nothing opening or asked of the server.</summary>
    public bool AwaitingPlayer() =>
        ModalService.instance is { triggered: false } && requestsInFlight == 0
        && (GameContext.GetModalStackPeek() is not null || NavigationModalService.isNavigationModalOpened);

    /// <summary>The park on its own: started, past its tutorial, no screen or talk over it, nobody due this instant.</summary>
    public bool ParkQuiet() =>
        Quiet() && parkStarted && TutorialEnded && GameContext.currentScene == Scene.Main && GameContext.GetModalStackPeek() is null
        && GameContext.openModalCounter == 0 && !NavigationModalService.isNavigationModalOpened && GameContext.friendAppearSoonTimer <= 0
        && GameContext.CheckTutorialIsEnd();

    /// <summary>The park, as the polling service finds it free to ask the server (and its area has a toy to come to).</summary>
    private bool ParkMayAsk() =>
        parkStarted && GameContext.currentScene == Scene.Main && GameContext.CheckTutorialIsEnd() && requestsInFlight == 0
        && (GameContext.CheckGamePhaseScreenTapOk() || GameContext.gamePhase == GameContext.GP.AfterResumeFriendAppearCheck)
        && GameContext.openModalCounter == 0 && !GameContext.selectRestNow && !GameContext.movieWorking && !GameContext.tavomanCastResultProcessNow
        && DataCache.User is { } user && DataCache.UserAreaDict.TryGetValue(user.last_accessed_area_id, out var area) && area.area_rests.Any(r => r.HasToy());

    /// <summary>What keeps the game from being quiet, for failures.</summary>
    public string State() =>
        $"modal opening {ModalService.instance?.triggered}, requests {requestsInFlight}, reward flights {rewardAnimations}, presenting {GameContext.tavomanCastResultProcessNow} ({GameContext.testString2?.Trim()}), "
        + $"frame {GameContext.backGroundFrameOn}, video {GameContext.movieWorking}, phase {GameContext.gamePhase}, rest select {GameContext.selectRestNow}, "
        + $"modals [{string.Join(",", GameContext.modalStack ?? new Stack<string>())}] counter {GameContext.openModalCounter}, soon {GameContext.friendAppearSoonTimer:0.0}";

    private static string ModalSignature() =>
        GameContext.currentScene + "|" + string.Join(",", GameContext.modalStack ?? new Stack<string>()) + "|" + GameContext.onUIViewOffMode
        + "|" + NavigationModalService.isNavigationModalOpened;

    // --- each frame ----------------------------------------------------------------------------------------

    public void AfterFrame()
    {
        ReadTopics();
        WatchTheDay();
        double now = robot.Now;
        string top = GameContext.currentScene + "/" + GameContext.GetModalStackPeek();
        if (top != lastTop)
        {
            lastTop = top;
            topSince = now;
        }
        if (ParkQuiet())
        {
            if (double.IsNaN(parkQuietSince)) parkQuietSince = now;
        }
        else parkQuietSince = double.NaN;
        if (Quiet() && rewardAnimations <= 0)
        {
            if (double.IsNaN(quietSince)) quietSince = now;
        }
        else quietSince = double.NaN;
        if (On(RobotCheck.Radar) && robot.World.Host.FramesRun % 6 == 0) CheckRadar(now);
        if (On(RobotCheck.Radar) && robot.World.Host.FramesRun % 6 == 3) CheckArrivals(now);
        if (On(RobotCheck.Radar) && robot.World.Host.FramesRun % 6 == 5) CheckCountdown(now);
        if (On(RobotCheck.Taps) && pending is { } tap) CheckTapAnswered(tap, now);
        BackFrame(now); ScreenTapFrame(now); LoopFrame(now); TicketFrame(now);
        if (On(RobotCheck.Radar) && robot.World.Host.FramesRun % 6 == 1) CheckRadarText();
        if (On(RobotCheck.FriendsHome) && robot.World.Host.FramesRun % 6 == 2) CheckGoneFromPark();
    }

    private void ReadTopics()
    {
        var entries = robot.World.Topics.Entries;
        for (; cursor < entries.Count; cursor++)
        {
            var e = entries[cursor];
            switch (e.Topic)
            {
                case "Veko.API.Notice.RequestStart": requestsInFlight++; break;
                case Brennow.Service.Topic.API.Request.Start when e.Arg1 is Brennow.Service.API.APIBase api:
                    string endpoint = api.endPoint.TrimStart('/');
                    sent[endpoint] = sent.GetValueOrDefault(endpoint) + 1;
                    break;
                case "Veko.API.Notice.RequestEnd":
                    requestsInFlight = Math.Max(0, requestsInFlight - 1);
                    if (e.Arg1 is string responseTopic) answered[responseTopic] = answered.GetValueOrDefault(responseTopic) + 1;
                    break;
                case GainRewardAnimParams.Topic: rewardAnimations++; break;
                case GainRewardAnimParams.FinishedTopic: rewardAnimations--; break;
                case MainSceneController.TutorialEndTopic: TutorialEnded = true; break;
                case MainSceneController.InitializedTopic: parkStarted = true; break;
                case TavomanCastResultProcessor.ResultTopic: Presented = e.Arg1 as Veko.Service.API.Model.TavomanCastResult; break;
                case "Scene.Request.Change":
                    parkStarted = false;
                    rewardAnimations = 0;
                    // The game's reload starts its flow again from the splash: the requests it was waiting on are dropped untold.
                    if (Equals(e.Arg1, Scene.Splash)) requestsInFlight = 0;
                    break;
                case "NavigationModal.Request.Start" when Equals(e.Arg1, "NavigationModal.CallPhase.Habitory"):
                    habitoryTalks++;
                    lastTalk = (Convert.ToInt64(e.Arg2, System.Globalization.CultureInfo.InvariantCulture), e.Arg3 as IReadOnlyList<string> ?? []);
                    break;
            }
            BackTopic(e.Topic, e.Arg1); ScreenTapTopic(e.Topic, e.Arg1); LoopTopic(e.Topic, e.Arg1);
            FriendsHomeTopic(e.Topic, e.Arg1);
            // A download the server's injected stop broke is logged too: its abort screen is then the game's own road.
            if (On(RobotCheck.Requests) && e.Topic == Veko.Service.Topic.ForceError.Request.Unrecoverable && !robot.FaultActive)
                throw robot.Fail($"the game logged an error and opens its abort screen: {Describe(e.Arg1)}");
            if (On(RobotCheck.Requests) && (e.Topic.StartsWith("API.Error.", StringComparison.Ordinal) || e.Topic.StartsWith("Veko.API.Error.", StringComparison.Ordinal))
                && !robot.Expects(e.Topic))
                throw robot.Fail($"the client met a server error: {e.Topic} {Describe(e.Arg1)} {Describe(e.Arg2)}");
            if (!e.Topic.StartsWith("Audio.", StringComparison.Ordinal)) recent.Add((robot.Now, e.Topic));
        }
        if (entries.Count > 4000)
        {
            entries.Clear();
            cursor = 0;
        }
        if (recent.Count > 0 && recent[0].At < robot.Now - 5) recentDropped += recent.RemoveAll(r => r.At < robot.Now - 5);
    }

    private static string Describe(object? arg) => arg switch
    {
        null => "",
        Brennow.Service.API.APIBase api => api.GetType().Name + " " + api.endPoint,
        _ => arg.ToString() ?? "",
    };

    private void CheckRadar(double now)
    {
        string? text = GameObject.Find(RadarPath)?.GetComponent<FriendsRadar>()?.leftTimeText?.text;
        // A passed time still cached reads あと 0:00: the reading behind the text says it is past.
        bool negative = !string.IsNullOrEmpty(text) && GameObject.Find(RadarPath)!.activeInHierarchy
            && FriendsRadarController.Reading(DataCache.TavomanTimings, DataCache.ServerNowTime()) is { LeftSeconds: < 0 };
        if (!negative || !ParkMayAsk())
        {
            negativeRadarSince = double.NaN;
            return;
        }
        if (double.IsNaN(negativeRadarSince))
        {
            negativeRadarSince = now;
            Look("radar");
        }
        else if (now - negativeRadarSince > RadarSlackSeconds)
            throw robot.Fail($"the radar has shown a passed time ('{text}') for {now - negativeRadarSince:0.0} s while the park is free to ask and its area has a toy"
                + $" (timings {string.Join(",", DataCache.TavomanTimings?.Select(t => t.unixtime) ?? [])}, server now {DataCache.ServerNowTime()}, polling alive {FriendAppearCheckService.isAlive}, loop {FriendAppearCheckService.instance?.routinelock}, passes {FriendAppearCheckService.instance?.testWaitCounter}, pass '{GameContext.testString3}')");
    }

    // --- taps --------------------------------------------------------------------------------------------

    /// <summary>A tap on a control; it is held to an answer when the game counts it (a settled park or menu, past the buttons' guards).</summary>
    public void Tapped(Behaviour control, string path)
    {
        pending = null;
        bool parkButton = control.transform.parent?.gameObject.name == "InvisibleGroup" && ParkQuietFor(ScreenGuardSeconds);
        bool menuButton = GameContext.GetModalStackPeek() == Modal.Menu && path.Contains("/MenuModal/", StringComparison.Ordinal)
            && Quiet() && robot.Now - topSince >= ScreenGuardSeconds && !NavigationModalService.isNavigationModalOpened
            && control.GetComponent<Button>() is not null;
        if ((parkButton || menuButton) && On(RobotCheck.Taps)) Look("taps");
        if (parkButton || menuButton) pending = new PendingTap(path, robot.Now, ModalSignature(), RecentSeen, Friend: null);
        ScreenTapped(control, path, parkButton || menuButton);
    }

    /// <summary>
    /// A tap on a friend; counted unless the game rightly ignores it (the park busy, a tap guard, a friend about to leave,
    /// a sparkle caught by the same touch, or the view mode, where a plain tap on the park brings the buttons back instead).
    /// </summary>
    public void FriendTapped(FriendController friend)
    {
        pending = null;
        bool counted = ParkQuietFor(ScreenGuardSeconds) && !GameContext.onUIViewOffMode && GameContext.CheckGamePhaseScreenTapOk() && GameContext.invalidTapTimerToFriendRoSparkle <= 0
            && friend.friendLeaveAt > DataCache.ServerNowDate().AddSeconds(5) && friend.enabled;
        if (counted && On(RobotCheck.Taps)) Look("friend taps");
        if (counted) pending = new PendingTap("friend " + friend.friendId, robot.Now, ModalSignature(), habitoryTalks, Friend: friend);
    }

    public bool ParkQuietFor(double seconds) => ParkQuiet() && !double.IsNaN(parkQuietSince) && robot.Now - parkQuietSince >= seconds;

    private void CheckTapAnswered(PendingTap tap, double now)
    {
        // The robot's own fault made the server forget the player: nothing of it is there to hold a talk to.
        if (robot.AccountGone)
        {
            pending = null;
            return;
        }
        if (tap.Friend is { } friend)
        {
            if (habitoryTalks > tap.TopicsAt)
            {
                pending = null;
                CheckFriendTalk(tap, friend);
                return;
            }
            // The touch went down on a sparkle in front of the friend: the park spends it on the catch, and the friend
            // sees the release while the catch holds the game phase, so it rightly stays silent.
            if (recent.Any(r => r.At >= tap.At && r.Topic == TapEffect.DrawSparkleTopic))
            {
                pending = null;
                return;
            }
            // The tap landed on something in front of the friend (a guide robot opens its screen): no tap on the friend.
            if (ModalSignature() != tap.Signature)
            {
                pending = null;
                return;
            }
            if (now - tap.At > FriendTalkSeconds)
            {
                pending = null;
                throw robot.Fail($"the tapped {tap.What}, staying, asked for no talk within {FriendTalkSeconds} s");
            }
            return;
        }
        // Topics of the game's background (its timers and polling) that ran before the tap are no answer.
        var background = recent.Where(r => r.At < tap.At && r.At >= tap.At - 2).Select(r => r.Topic).ToHashSet(StringComparer.Ordinal);
        bool answered = ModalSignature() != tap.Signature
            || RecentSince(tap.TopicsAt).Any(r => r.At >= tap.At && !background.Contains(r.Topic) && !PressFlash.Contains(r.Topic));
        if (answered)
        {
            pending = null;
            return;
        }
        if (now - tap.At > TapAnswerSeconds)
        {
            pending = null;
            throw robot.Fail($"the tap on {tap.What} answered nothing but its own press within {TapAnswerSeconds} s");
        }
    }

    /// <summary>The talk a tapped friend asked for shows the server's own lines for that friend on its toy.</summary>
    private void CheckFriendTalk(PendingTap tap, FriendController friend)
    {
        Look("friend talks");
        var (talker, pages) = lastTalk;
        if (talker != friend.friendId) throw robot.Fail($"the tapped {tap.What} asked for the talk of friend {talker}");
        var rest = Stored.Rests.FirstOrDefault(r => r.AreaId == friend.areaId && r.RestNo == friend.restNo);
        long now = robot.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (rest is null || !rest.Spots.Any(s => s.FriendId == friend.friendId && s.VisibleEnd > now))
            throw robot.Fail($"the tapped {tap.What} talks on rest {friend.restNo} of area {friend.areaId}, where the server holds no stay of it");
        var lines = Veko.LocalServer.State.FriendGuideLines.For(robot.World.Server.Context.Masters, friend.friendId, rest.ToyId).Select(l => l!.GetValue<string>()).ToList();
        if (lines.Count == 0 || !pages.SequenceEqual(lines))
            throw robot.Fail($"the tapped {tap.What}'s talk shows [{string.Join(" | ", pages)}], the server's lines for it are [{string.Join(" | ", lines)}]");
    }

    // --- quiet moments ----------------------------------------------------------------------------------------

    public void QuietMoment()
    {
        CheckPaidAfterVideoBack();
        if (On(RobotCheck.Requests) && !robot.FaultActive) CheckNoErrorScreen();
        if (On(RobotCheck.Requests) && requestsInFlight == 0 && !robot.FaultActive) CheckClientReports();
        // The server forgot the player on purpose: no balance of it is stored until the game plays a new one.
        if (robot.AccountGone) return;
        if (On(RobotCheck.Counters) && !double.IsNaN(quietSince) && robot.Now - quietSince >= CountersSettleSeconds && robot.Now - topSince >= CountersSettleSeconds)
            CheckBalanceLabels();
        if (On(RobotCheck.Texts)) CheckTexts();
        if (On(RobotCheck.Challenges) && GameContext.GetModalStackPeek() == Modal.Challenge && robot.Now - topSince >= ScreenGuardSeconds) CheckDailyReset();
        if (On(RobotCheck.Challenges) && GameContext.GetModalStackPeek() == Modal.Challenge && robot.Now - topSince >= ScreenGuardSeconds) CheckChallengeRows();
        if (!ParkQuietFor(0)) return;
        if (On(RobotCheck.Buttons) && ParkQuietFor(2) && !GameContext.onUIViewOffMode) CheckParkButtons();
        if (ParkQuietFor(CountersSettleSeconds))
        {
            if (On(RobotCheck.Counters)) CheckCounters();
            if (On(RobotCheck.Counters)) CheckDrawnCounters(Stored);
            if (On(RobotCheck.Grants)) CheckCachedBalances();
            if (On(RobotCheck.Toys)) CheckPlacedToys();
        }
    }

    private PlayerRecord Stored => robot.World.Server.Players.Find(DataCache.UserId) ?? throw robot.Fail("the server has no record of the player " + DataCache.UserId);

    private static long StoredValue(PlayerRecord p, VekoItemCounter.ItemCounterType type) => type switch
    {
        VekoItemCounter.ItemCounterType.Coin => p.Coin,
        VekoItemCounter.ItemCounterType.PkPk => p.PkpkFree + p.PkpkPaid,
        _ => p.Materials[(int)type - 3],
    };

    private void CheckCounters()
    {
        Look("counters");
        var stored = Stored;
        foreach (var counter in ScreenReader.All<VekoItemCounter>())
        {
            if (counter.itemCounterType == VekoItemCounter.ItemCounterType.Other || !counter.gameObject.activeInHierarchy) continue;
            long server = StoredValue(stored, counter.itemCounterType);
            if (counter.currentValue != server)
                throw robot.Fail($"the {counter.itemCounterType} counter {ScreenReader.PathOf(counter.transform)} shows {counter.currentValue}, the server holds {server}");
        }
    }

    private void CheckCachedBalances()
    {
        Look("grants");
        var stored = Stored;
        if (DataCache.User is not { } user) return;
        var pairs = new (string Name, long Client, long Server)[]
        {
            ("coin", user.coin, stored.Coin), ("pkpk", user.pkpk, stored.PkpkFree + stored.PkpkPaid),
        }.Concat(Enumerable.Range(0, 5).Select(i => ("material " + i, user.materials[i], stored.Materials[i])));
        foreach (var (name, client, server) in pairs)
        {
            if (server < 0) throw robot.Fail($"the server's {name} balance fell to {server}");
            if (client != server) throw robot.Fail($"the client's cached {name} is {client}, the server holds {server}");
        }
    }

    private void CheckParkButtons()
    {
        Look("buttons");
        var layer = GameObject.Find(RobotPlayer.ParkButtons);
        if (layer is null) return;
        var group = layer.GetComponent<CanvasGroup>();
        if (group is not null && (group.alpha < 0.99f || !group.blocksRaycasts))
            throw robot.Fail($"the park is quiet but its buttons are hidden (alpha {group.alpha}, taps {group.blocksRaycasts})");
        foreach (var name in ParkButtonNames)
            if (layer.transform.Find(name) is { } button && !button.gameObject.activeSelf)
                throw robot.Fail($"the park is quiet but its {name} is not shown");
    }

    /// <summary>Every balance a screen draws as text (coins, pkpk, attraction coins, the status sheet's materials) is the server's, display caps aside.</summary>
    private void CheckBalanceLabels()
    {
        var stored = Stored;
        var labels = ScreenReader.All<UserCoin>().Select(c => (c as Behaviour, c.text, stored.Coin, "coin"))
            .Concat(ScreenReader.All<UserPkpk>().Select(c => (c as Behaviour, c.text, stored.PkpkFree + stored.PkpkPaid, "pkpk")))
            .Concat(ScreenReader.All<UserAttractionCoin>().Select(c => (c as Behaviour, c.text, stored.AttractionCoin, "attraction coin")))
            .Concat(ScreenReader.All<UserStatusModal>().Where(m => m.materialsCount is not null).SelectMany(m => Enumerable.Range(1, 5).Select(i =>
                (m as Behaviour, m.materialsCount!.transform.Find($"Item{i}/Stock")?.GetComponent<Text>(), stored.Materials[i - 1], "material " + i))));
        foreach (var (owner, text, server, name) in labels)
        {
            if (text is null || !text.gameObject.activeInHierarchy || !owner.gameObject.activeInHierarchy || string.IsNullOrEmpty(text.text)) continue;
            string digits = new(text.text.Where(char.IsAsciiDigit).ToArray());
            if (digits.Length == 0 || !long.TryParse(digits, out long shown)) continue;
            Look("balances");
            // A display cap shows only nines, below what is held.
            if (shown != server && !(shown < server && digits.All(d => d == '9')))
                throw robot.Fail($"the {name} label {ScreenReader.PathOf(text.transform)} shows '{text.text}', the server holds {server}");
        }
    }

    /// <summary>The reports the server received while a fault had taken effect are that fault's (a download the stop broke), not the walk's.</summary>
    public void FaultOver() => reportsSeen = robot.World.Server.Context.ClientReports.Snapshot().Count;

    /// <summary>No client error report reaches the server, unless the game sends it on a normal road.</summary>
    private void CheckClientReports()
    {
        Look("reports");
        var reports = robot.World.Server.Context.ClientReports.Snapshot();
        for (; reportsSeen < reports.Count; reportsSeen++)
        {
            var report = reports[reportsSeen];
            if (report.Title.Trim() == LateLoadReport && report.Message.Contains(LateLoadLoaded, StringComparison.Ordinal)) continue;
            // Downloads the server's stop broke are reported at the game's next reload, after the fault: each one a
            // connection the stopped server refused.
            if (report.Title.Trim() == AssetBundles.Manager.AssetBundleManager.DownloadErrorTitle
                && report.Message.Split('\n').All(line => line.Contains($"Connection refused ({robot.World.Server.BaseAddress.Authority})", StringComparison.Ordinal))) continue;
            throw robot.Fail($"the client sent an error report: '{report.Title.Trim()}': {report.Message}");
        }
    }

    private void CheckNoErrorScreen()
    {
        Look("requests");
        foreach (var modal in ScreenReader.All<ErrorModalBase>())
            if (modal.gameObject.activeInHierarchy)
                throw robot.Fail("an error screen is open: " + ScreenReader.PathOf(modal.transform));
    }

    // A run of text that still holds a tag, or a name from the code (a path, a topic, a type, a field).
    [GeneratedRegex(@"<[^<>]{1,40}>")]
    private static partial Regex Markup();

    // A format's or a template's place left unfilled: "{0}", "#FriendsName#".
    [GeneratedRegex(@"\{\d+(:[^{}]*)?\}|#[A-Za-z][A-Za-z0-9_]*#")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\b([A-Z][a-z]+){2,}(Modal|Button|Controller|Scene|Panel|Text|Image|Service|Prefab)\b|\b[a-z]+(_[a-z]+){1,}\b|\b[A-Z][A-Za-z]+\.(Request|Notice|Response)\.|[A-Za-z]+/[A-Za-z]+/[A-Za-z]+")]
    private static partial Regex CodeName();

    private void CheckTexts()
    {
        Look("texts");
        var debugTexts = ScreenReader.All<Text>().Where(t => ScreenReader.InDebugTools(t.transform)).Select(t => t.text ?? "").ToHashSet(StringComparer.Ordinal);
        // The abort screen a fault explains (a download the server's stop broke) shows the logged fault, in debug builds only.
        if (robot.FaultActive)
            debugTexts.UnionWith(ScreenReader.All<ForceErrorAbortModal>().Select(m => m.errorMessage?.text ?? "").Where(t => t.Length > 0));
        foreach (var command in robot.World.Host.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Text || string.IsNullOrEmpty(command.Text) || command.Owner?.StartsWith("Debug", StringComparison.Ordinal) == true) continue;
            if (debugTexts.Any(d => d.Contains(command.Text, StringComparison.Ordinal))) continue;
            if (Markup().IsMatch(command.Text)) throw robot.Fail($"the text '{command.Text}' of {command.Owner} is drawn with its markup");
            if (Placeholder().Match(command.Text) is { Success: true } p) throw robot.Fail($"the text '{command.Text}' of {command.Owner} is drawn with its placeholder '{p.Value}' unfilled");
            if (CodeName().Match(command.Text) is { Success: true } m) throw robot.Fail($"the text '{command.Text}' of {command.Owner} shows the code name '{m.Value}'");
        }
    }

    // --- the challenge list -----------------------------------------------------------------------------------

    /// <summary>Each daily row of the limited tab counts the friends guided today as the server does, up to its goal.</summary>
    private void CheckChallengeRows()
    {
        if (ModalService.instance!.store.GetValueOrDefault(Modal.Challenge) is not ChallengeModal modal || modal.limitedContentsTrans is not { } contents
            || !contents.gameObject.activeInHierarchy) return;
        var stored = Stored;
        var now = DataCache.ServerNowDate();
        var serverNow = robot.World.Clock.GetUtcNow();
        // Near the server's midnight the two sides may count different days.
        var local = serverNow.ToLocalTime();
        if (local.Hour == 23 && local.Minute >= 58 || local.Hour == 0 && local.Minute < 2) return;
        long guided = stored.Challenges.NavigationDate == ChallengeTracker.Today(serverNow) ? stored.Challenges.NavigationsToday : 0;
        for (int i = 0; i < contents.childCount; i++)
        {
            var cell = contents.GetChild(i);
            if (!cell.gameObject.activeSelf || cell.Find("Main/Kind/Daily") is not { } daily || !daily.gameObject.activeSelf) continue;
            var progress = cell.Find("Progress");
            if (progress is null || !progress.gameObject.activeSelf || progress.Find("Bar/Text")?.GetComponent<Text>()?.text is not { } shown) continue;
            var parts = shown.Split('/');
            if (parts.Length != 2 || !long.TryParse(parts[1], out long goal)) throw robot.Fail($"the daily row '{Title(cell)}' counts '{shown}'");
            string expected = Math.Min(guided, goal) + "/" + goal;
            Look("challenges");
            if (shown != expected)
                throw robot.Fail($"the daily row '{Title(cell)}' counts {shown}, the server's progress is {expected} (cleared today: {string.Join(",", stored.Challenges.DailyCleared)}, client {now:HH:mm})");
        }
    }

    private static string Title(Transform cell) => cell.Find("Main/Text/TextBestFit")?.GetComponent<Text>()?.text ?? cell.gameObject.name;

    public void Dispose() => pending = null;
}
