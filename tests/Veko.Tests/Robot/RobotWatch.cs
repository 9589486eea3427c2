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
    // How long the radar may count below zero while the park may ask: a polling pass, the park's watchdog and the answer.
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
    private PendingTap? pending;
    private int habitoryTalks;
    private int lastTalkPages;

    private sealed record PendingTap(string What, double At, string Signature, int TopicsAt, bool Friend);

    public bool TutorialEnded { get; private set; }
    /// <summary>How often each check looked, for the run's summary: a check that never looked proves nothing.</summary>
    public Dictionary<string, int> Looked { get; } = new(StringComparer.Ordinal);

    private void Look(string check) => Looked[check] = Looked.GetValueOrDefault(check) + 1;
    public bool ParkStarted => parkStarted;

    private bool On(RobotCheck check) => (checks & check) != 0;

    public void ClientStarting()
    {
        pending = null;
        requestsInFlight = 0;
        rewardAnimations = 0;
        parkStarted = false;
        negativeRadarSince = parkQuietSince = double.NaN;
        recent.Clear();
        lastTop = "";
    }

    /// <summary>A forced reload drops the request it answered: no end is told of it.</summary>
    public void RequestsDropped() => requestsInFlight = 0;

    /// <summary>The client's fresh topic log starts from its first entry.</summary>
    public void ClientStarted() => cursor = 0;

    // --- what the game is doing -------------------------------------------------------------------------

    /// <summary>Nothing opening, presented or asked of the server.</summary>
    public bool Quiet() =>
        ModalService.instance is { triggered: false } && requestsInFlight == 0 && rewardAnimations <= 0
        && !GameContext.tavomanCastResultProcessNow && !GameContext.backGroundFrameOn && !GameContext.movieWorking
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
        $"modal opening {ModalService.instance?.triggered}, requests {requestsInFlight}, reward flights {rewardAnimations}, presenting {GameContext.tavomanCastResultProcessNow}, "
        + $"frame {GameContext.backGroundFrameOn}, video {GameContext.movieWorking}, phase {GameContext.gamePhase}, rest select {GameContext.selectRestNow}, "
        + $"modals [{string.Join(",", GameContext.modalStack ?? new Stack<string>())}] counter {GameContext.openModalCounter}, soon {GameContext.friendAppearSoonTimer:0.0}";

    private static string ModalSignature() =>
        GameContext.currentScene + "|" + string.Join(",", GameContext.modalStack ?? new Stack<string>()) + "|" + GameContext.onUIViewOffMode
        + "|" + NavigationModalService.isNavigationModalOpened;

    // --- each frame ----------------------------------------------------------------------------------------

    public void AfterFrame()
    {
        ReadTopics();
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
        if (On(RobotCheck.Radar) && robot.World.Host.FramesRun % 6 == 0) CheckRadar(now);
        if (On(RobotCheck.Taps) && pending is { } tap) CheckTapAnswered(tap, now);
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
                case "Veko.API.Notice.RequestEnd": requestsInFlight = Math.Max(0, requestsInFlight - 1); break;
                case GainRewardAnimParams.Topic: rewardAnimations++; break;
                case GainRewardAnimParams.FinishedTopic: rewardAnimations--; break;
                case MainSceneController.TutorialEndTopic: TutorialEnded = true; break;
                case MainSceneController.InitializedTopic: parkStarted = true; break;
                case "Scene.Request.Change": parkStarted = false; rewardAnimations = 0; break;
                case "NavigationModal.Request.Start" when Equals(e.Arg1, "NavigationModal.CallPhase.Habitory"):
                    habitoryTalks++;
                    lastTalkPages = (e.Arg3 as IReadOnlyList<string>)?.Count(p => !string.IsNullOrWhiteSpace(p)) ?? 0;
                    break;
            }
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
        if (recent.Count > 0 && recent[0].At < robot.Now - 5) recent.RemoveAll(r => r.At < robot.Now - 5);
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
        bool negative = text is not null && text.Contains('-', StringComparison.Ordinal) && GameObject.Find(RadarPath)!.activeInHierarchy;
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
            throw robot.Fail($"the radar has counted below zero ('{text}') for {now - negativeRadarSince:0.0} s while the park is free to ask and its area has a toy"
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
        if (parkButton || menuButton) pending = new PendingTap(path, robot.Now, ModalSignature(), recent.Count, Friend: false);
    }

    /// <summary>
    /// A tap on a friend; counted unless the game rightly ignores it (the park busy, a tap guard, a friend about to leave,
    /// or the view mode, where a plain tap on the park brings the buttons back instead).
    /// </summary>
    public void FriendTapped(FriendController friend)
    {
        pending = null;
        bool counted = ParkQuietFor(ScreenGuardSeconds) && !GameContext.onUIViewOffMode && GameContext.CheckGamePhaseScreenTapOk() && GameContext.invalidTapTimerToFriendRoSparkle <= 0
            && friend.friendLeaveAt > DataCache.ServerNowDate().AddSeconds(5) && friend.enabled;
        if (counted && On(RobotCheck.Taps)) Look("friend taps");
        if (counted) pending = new PendingTap("friend " + friend.friendId, robot.Now, ModalSignature(), habitoryTalks, Friend: true);
    }

    private bool ParkQuietFor(double seconds) => ParkQuiet() && !double.IsNaN(parkQuietSince) && robot.Now - parkQuietSince >= seconds;

    private void CheckTapAnswered(PendingTap tap, double now)
    {
        if (tap.Friend)
        {
            if (habitoryTalks > tap.TopicsAt)
            {
                pending = null;
                if (lastTalkPages == 0) throw robot.Fail($"the tapped {tap.What}, staying, asked for its talk with no page to show");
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
        bool answered = ModalSignature() != tap.Signature || recent.Skip(Math.Min(tap.TopicsAt, recent.Count)).Any(r => r.At >= tap.At && !background.Contains(r.Topic));
        if (answered)
        {
            pending = null;
            return;
        }
        if (now - tap.At > TapAnswerSeconds)
        {
            pending = null;
            throw robot.Fail($"the tap on {tap.What} answered nothing within {TapAnswerSeconds} s");
        }
    }

    // --- quiet moments ----------------------------------------------------------------------------------------

    public void QuietMoment()
    {
        if (On(RobotCheck.Requests) && !robot.FaultOpen) CheckNoErrorScreen();
        if (On(RobotCheck.Texts)) CheckTexts();
        if (On(RobotCheck.Challenges) && GameContext.GetModalStackPeek() == Modal.Challenge && robot.Now - topSince >= ScreenGuardSeconds) CheckChallengeRows();
        if (!ParkQuietFor(0)) return;
        if (On(RobotCheck.Buttons) && ParkQuietFor(2) && !GameContext.onUIViewOffMode) CheckParkButtons();
        if (ParkQuietFor(CountersSettleSeconds))
        {
            if (On(RobotCheck.Counters)) CheckCounters();
            if (On(RobotCheck.Grants)) CheckCachedBalances();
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

    private void CheckNoErrorScreen()
    {
        foreach (var modal in ScreenReader.All<ErrorModalBase>())
            if (modal.gameObject.activeInHierarchy)
                throw robot.Fail("an error screen is open: " + ScreenReader.PathOf(modal.transform));
    }

    // A run of text that still holds a tag, or a name from the code (a path, a topic, a type, a field).
    [GeneratedRegex(@"<[^<>]{1,40}>")]
    private static partial Regex Markup();

    [GeneratedRegex(@"\b([A-Z][a-z]+){2,}(Modal|Button|Controller|Scene|Panel|Text|Image|Service|Prefab)\b|\b[a-z]+(_[a-z]+){1,}\b|\b[A-Z][A-Za-z]+\.(Request|Notice|Response)\.|[A-Za-z]+/[A-Za-z]+/[A-Za-z]+")]
    private static partial Regex CodeName();

    private void CheckTexts()
    {
        Look("texts");
        var debugTexts = ScreenReader.All<Text>().Where(t => ScreenReader.InDebugTools(t.transform)).Select(t => t.text ?? "").ToHashSet(StringComparer.Ordinal);
        foreach (var command in robot.World.Host.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Text || string.IsNullOrEmpty(command.Text) || command.Owner?.StartsWith("Debug", StringComparison.Ordinal) == true) continue;
            if (debugTexts.Any(d => d.Contains(command.Text, StringComparison.Ordinal))) continue;
            if (Markup().IsMatch(command.Text)) throw robot.Fail($"the text '{command.Text}' of {command.Owner} is drawn with its markup");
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
