using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// Errands: once in a walk, now and then, the player sets out from the quiet park to a screen a random walk
/// seldom finds (the options' cache clear, the challenge list's area choice, a cleared challenge's video bonus,
/// the prologue, and after midnight the challenge list's daily rows) and taps its way there.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How long an errand may take before the player gives it up for now; and the pause between errands.
    private const double ErrandLimitSeconds = 90, ErrandPauseFrom = 90, ErrandPauseTo = 270;

    private sealed record Errand(string Name, Func<bool> Due, Func<bool> Done, Func<string, Action?> Next);

    private const string AfterMidnight = "daily-rows-after-midnight";
    private List<Errand>? errands;
    // Tries at the day's rows after midnight, each of up to the errand's time limit.
    private int midnightTries;
    private const int MidnightTriesAtMost = 3;
    private Errand? errand;
    private double errandSince, nextErrandAt = double.NaN;

    private PlayerRecord StoredPlayer => World.Server.Players.Find(DataCache.UserId) ?? throw Fail("the server has no record of the player " + DataCache.UserId);

    private string ServerDay => ChallengeTracker.Today(World.Clock.GetUtcNow());

    /// <summary>What the daily counts met at midnight.</summary>
    public string MidnightSummary() => watch.MidnightSummary();

    private List<Errand> Errands() =>
    [
        new(AfterMidnight, () => watch.PastMidnight && watch.Holds(RobotCheck.Challenges), () => Looked.GetValueOrDefault(RobotWatch.DailyResetLook) > 0, top => top switch
        {
            nameof(Scene.Main) => ParkTap("ChallengeButton"),
            Modal.Challenge => ChallengeTab(ChallengeModal.TabLimited) ?? (() => WaitOn("the daily rows")),
            // Wherever the new day finds the player in the park's screens, Back leads home first.
            _ when GameContext.currentScene == Scene.Main && GameContext.GetModalStackPeek() is not null => Back,
            _ => null,
        }),
        // A challenge cleared whose video bonus is not taken yet (a daily one of today's, or one of the attraction's): the
        // bonus is paid once its video played to the end. First of the errands, as a new day takes the daily one away.
        new("video-bonus", () => DailyBonusWaiting() || CommonBonusWaiting(), () => BonusTaken(), top => top switch
        {
            nameof(Scene.Main) => ParkTap("ChallengeButton"),
            Modal.Challenge => DailyBonusWaiting()
                ? ChallengeTab(ChallengeModal.TabLimited) ?? DailyBonusButton()
                : ChallengeTab(ChallengeModal.TabAttraction) ?? ScreenReader.All<AContentsCell>().Select(c => TapOf(c.buttonMovieOn?.transform)).FirstOrDefault(t => t is not null),
            Modal.ChallengeMovieReward => ModalService.instance?.store.GetValueOrDefault(Modal.ChallengeMovieReward) is ChallengeMovieRewardModal reward
                ? TapOf(reward.movieButton?.transform) : null,
            _ => null,
        }),
        new("prologue", () => true, () => Roads.Completed.ContainsKey("prologue"), top => top switch
        {
            nameof(Scene.Main) => ParkTap("MenuButton"),
            Modal.Menu => Named("PrologueButton"),
            _ => null,
        }),
        new("cache-clear", () => true, () => Screens.Reached.Contains(Modal.CacheClear), top => top switch
        {
            nameof(Scene.Main) => ParkTap("MenuButton"),
            Modal.Menu => Named("OptionButton"),
            Modal.Option => Named("CacheClearButton"),
            _ => null,
        }),
        // A common challenge's くわしく, ahead of the other rows' (last below): a walk full of roads seldom gets that far.
        new("challenge-common-detail", CommonDetailInMasters, () => Screens.Reached.Contains(AContentsCell.DetailModal), top => top switch
        {
            nameof(Scene.Main) => ParkTap("ChallengeButton"),
            Modal.Challenge => CommonDetailStep(),
            _ => null,
        }),
        new("challenge-area-choice", () => true, () => Screens.Reached.Contains(Modal.ChallengeAreaSelect), top => top switch
        {
            nameof(Scene.Main) => ParkTap("ChallengeButton"),
            Modal.Challenge => ChallengeTab(ChallengeModal.TabDiscovery)
                ?? (ChallengeList() is { } list ? TapOf(list.subPanels[ChallengeModal.TabDiscovery]?.Find("Button")) : null),
            _ => null,
        }),
        new("presents", () => StoredPlayer.Presents.Any(p => p.Received == 0), () => !StoredPlayer.Presents.Any(p => p.Received == 0), top => top switch
        {
            nameof(Scene.Main) => ParkTap("MenuButton"),
            Modal.Menu => Named("PresentButton"),
            Modal.PresentList => Named("ReceiveAllButton"),
            _ => null,
        }),
        // Two or more of a toy: the toy archive's exchange tab offers it for a trade.
        new("toy-exchange", () => StoredPlayer.Toys.Values.Any(n => n >= GameContext.NumberOfToysRequiredForExchange),
            () => Screens.Reached.Contains(Modal.ToyDetailExchange), top => top switch
        {
            nameof(Scene.Main) => ParkTap("MenuButton"),
            Modal.Menu => Named("ToyArchiveButton"),
            Modal.ToyArchive => ModalService.instance?.store.GetValueOrDefault(Modal.ToyArchive) is ToyArchiveModal { currentMode: not ToyArchiveModal.Mode.Exchange }
                ? Named("Exchange")
                : NamedTap("tile", c => c.Control.GetComponent<ToyArchiveTile>() is not null, TapControl),
            _ => null,
        }),
        // The challenge rows' くわしく: the event row's (limited tab) and a common challenge's that has a detail; last, since
        // a fixture without such a row leaves it never done.
        new("challenge-details", () => true,
            () => Screens.Reached.Contains(ChallengeModal.EventDetailModal) && Screens.Reached.Contains(AContentsCell.DetailModal)
                && Screens.Reached.Contains(ChallengeListHabitoryInitializer.RestoreDetailModal), top => top switch
        {
            nameof(Scene.Main) => ParkTap("ChallengeButton"),
            Modal.Challenge => !Screens.Reached.Contains(ChallengeModal.EventDetailModal)
                ? ChallengeTab(ChallengeModal.TabLimited) ?? EventDetailButton()
                : !Screens.Reached.Contains(AContentsCell.DetailModal)
                ? CommonDetailStep()
                : ChallengeTab(ChallengeModal.TabHabitory) ?? RestoreDetailButton(),
            _ => null,
        }),
    ];

    /// <summary>The くわしく of a common challenge's row, when one shows; else the next tab of the challenge list.</summary>
    private Action? CommonDetailStep() =>
        ScreenReader.All<AContentsCell>().Select(c => TapOf(c.buttonDetail?.transform)).FirstOrDefault(t => t is not null) ?? NextChallengeTab();

    /// <summary>The くわしく of a restoration row of the habitory tab, when one shows.</summary>
    private Action? RestoreDetailButton() =>
        ScreenReader.Tappable().Where(c => ScreenReader.PathOf(c.Control.transform).EndsWith("Detail/Button", StringComparison.Ordinal))
            .Select(c => (Action?)(() => TapControl(c.Control, c.At))).FirstOrDefault();

    /// <summary>The くわしく of the limited tab's event row, when one shows.</summary>
    private Action? EventDetailButton()
    {
        if (ChallengeList()?.limitedContentsTrans is not { } rows) return null;
        for (int i = 0; i < rows.childCount; i++)
            if (rows.GetChild(i) is { } cell && TapOf(cell.Find("Main/Detail/Button")) is { } tap)
                return tap;
        return null;
    }

    /// <summary>The tap on the challenge list's next tab, round from the last to the first.</summary>
    private Action? NextChallengeTab() =>
        ChallengeList() is { } list ? TapOf(list.tabs[(Math.Max(list.currentTab, 0) + 1) % list.tabs.Length]?.transform) : null;

    private IEnumerable<System.Text.Json.Nodes.JsonObject> ChallengeMasters =>
        (World.Server.Context.Masters["challenges"] as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>();

    /// <summary>Whether the masters hold a common challenge whose row has a くわしく (an event, weekly or monthly one).</summary>
    private bool CommonDetailInMasters() =>
        ChallengeMasters
            .Any(r => ChallengeTracker.Long(r, "challenge_tag_id") is (long)Master.ChallengeTag.Event or (long)Master.ChallengeTag.Weekly or (long)Master.ChallengeTag.Monthly);

    private bool DailyBonusWaiting()
    {
        var c = StoredPlayer.Challenges;
        return c.DailyDate == ServerDay && c.DailyCleared.Except(c.DailyRewarded).Any();
    }

    private bool CommonBonusWaiting()
    {
        var c = StoredPlayer.Challenges;
        var withVideo = ChallengeMasters
            .Where(r => r["reward"]?.GetValue<bool>() == true).Select(r => ChallengeTracker.Long(r, "id"));
        return c.CommonCleared.Except(c.CommonRewarded).Intersect(withVideo).Any();
    }

    private bool BonusTaken()
    {
        var c = StoredPlayer.Challenges;
        return c.DailyDate == ServerDay && c.DailyRewarded.Count > 0 || c.CommonRewarded.Count > 0;
    }

    /// <summary>One step of an errand, when one is under way or due from the quiet park; false leaves the step to the walk.</summary>
    private bool ErrandStep()
    {
        if (!watch.TutorialEnded || NavigationModalService.isNavigationModalOpened || ModalService.instance is not { triggered: false }) return false;
        errands ??= Errands();
        if (double.IsNaN(nextErrandAt)) nextErrandAt = Now + 60;
        if (errand is { } going && going.Done())
        {
            Roads.Count("errand " + going.Name);
            errand = null;
        }
        else if (errand is not null && Now - errandSince > ErrandLimitSeconds) errand = null;
        // The day's rows after midnight wait for no pause and no quiet park: they go before any other errand.
        if (errand?.Name != AfterMidnight && midnightTries < MidnightTriesAtMost
            && errands.First(e => e.Name == AfterMidnight) is { } midnight && midnight.Due() && !midnight.Done())
        {
            errand = midnight;
            errandSince = Now;
            midnightTries++;
            Note("errand " + midnight.Name);
        }
        if (errand is null)
        {
            if (!watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) return false;
            var next = Now >= nextErrandAt ? errands.FirstOrDefault(e => e.Due() && !e.Done()) : null;
            if (next is null) return false;
            errand = next;
            errandSince = Now;
            nextErrandAt = Now + ErrandPauseFrom + random.NextDouble() * (ErrandPauseTo - ErrandPauseFrom);
            Note("errand " + next.Name);
        }
        string top = GameContext.GetModalStackPeek() ?? GameContext.currentScene.ToString();
        if (errand.Next(top) is null) return false;
        // A player reads the screen before tapping: its buttons ignore taps for a moment.
        double until = Now + 3;
        while (Now < until && (!(watch.Quiet() || watch.AwaitingPlayer()) || Now - watch.TopSince < RobotWatch.ScreenGuardSeconds)) Frame();
        if (errand.Next(GameContext.GetModalStackPeek() ?? GameContext.currentScene.ToString()) is not { } step) return false;
        step();
        return true;
    }

    private ChallengeModal? ChallengeList() => ModalService.instance?.store.GetValueOrDefault(Modal.Challenge) as ChallengeModal;

    /// <summary>The tap on the challenge list's tab, when another tab is shown.</summary>
    private Action? ChallengeTab(int tab) =>
        ChallengeList() is { } list && list.currentTab != tab ? TapOf(list.tabs[tab]?.transform) ?? (() => WaitOn("the challenge list's tabs")) : null;

    /// <summary>The video button of a daily row whose bonus waits.</summary>
    private Action? DailyBonusButton()
    {
        if (ChallengeList()?.limitedContentsTrans is not { } rows) return null;
        for (int i = 0; i < rows.childCount; i++)
            if (rows.GetChild(i) is { } cell && cell.Find("Main/Kind/Daily") is { gameObject.activeSelf: true } && TapOf(cell.Find("Movie/ButtonOn")) is { } tap)
                return tap;
        return null;
    }

    private Action? ParkTap(string name) => TapOf(GameObject.Find(ParkButtons + "/" + name)?.transform);

    private static Action? NamedTap(string name, Func<(Behaviour Control, Vector2 At), bool> which, Action<Behaviour, Vector2> tap)
    {
        var found = ScreenReader.Tappable().Where(c => !ScreenReader.InDebugTools(c.Control.transform) && which(c)).ToList();
        return found.Count == 0 ? null : () => tap(found[0].Control, found[0].At);
    }

    private Action? Named(string name) => NamedTap(name, c => c.Control.gameObject.name == name, TapControl);

    /// <summary>The tap on a control, when a tap would reach it now.</summary>
    private Action? TapOf(Transform? control) => control is null ? null : NamedTap(control.name, c => c.Control.transform == control, TapControl);

    private void WaitOn(string what)
    {
        Note("look at " + what);
        double until = Now + 2;
        while (Now < until) Frame();
    }
}
