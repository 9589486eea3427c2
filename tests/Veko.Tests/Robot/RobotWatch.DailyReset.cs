using Engine;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The daily reset: once the walk has crossed the server's midnight, each daily row of the challenge list shows the
/// new day as the server's store has it (a day the store has not counted yet is counted from nothing): the friends
/// guided today, the row's cleared mark, and its video bonus waiting or taken.
/// </summary>
internal sealed partial class RobotWatch
{
    public const string DailyResetLook = "daily reset";

    // The server's date the walk began on, and how many visits the server's friend records counted when it ended.
    private string? firstDay;
    private long appearedAtMidnight, guidedOnFirstDay;

    private string Today => ChallengeTracker.Today(robot.World.Clock.GetUtcNow());

    /// <summary>The walk has crossed the server's midnight, past the moments either side of it when the two sides may count different days.</summary>
    public bool PastMidnight
    {
        get
        {
            var local = robot.World.Clock.GetUtcNow().ToLocalTime();
            return firstDay is not null && Today != firstDay && !(local.Hour == 0 && local.Minute < 2);
        }
    }

    private long Appeared(Veko.LocalServer.State.PlayerRecord p) => p.Friends.Sum(f => f.TotalAppeared);

    /// <summary>Each frame of the first day: the visits counted so far, so the new day's are known apart from the store's own daily count.</summary>
    private void WatchTheDay()
    {
        firstDay ??= Today;
        if (Today != firstDay || robot.World.Server.Players.Find(DataCache.UserId) is not { } p) return;
        appearedAtMidnight = Appeared(p);
        guidedOnFirstDay = p.Challenges.NavigationDate == firstDay ? p.Challenges.NavigationsToday : 0;
    }

    /// <summary>What the daily counts met at midnight, for the walk's summary.</summary>
    public string MidnightSummary()
    {
        if (firstDay is null || Today == firstDay) return "the walk did not cross midnight";
        var p = robot.World.Server.Players.Find(DataCache.UserId);
        return $"friends guided on {firstDay}: {guidedOnFirstDay}; visits since midnight: {(p is null ? 0 : Appeared(p) - appearedAtMidnight)}; "
            + $"the daily rows looked at after midnight {Looked.GetValueOrDefault(DailyResetLook)} times";
    }

    /// <summary>When the screen on top last changed, in the robot's game seconds.</summary>
    public double TopSince => topSince;

    /// <summary>Whether this walk holds the game to <paramref name="check"/>.</summary>
    public bool Holds(RobotCheck check) => On(check);

    private void CheckDailyReset()
    {
        if (!PastMidnight || ModalService.instance!.store.GetValueOrDefault(Modal.Challenge) is not ChallengeModal modal
            || modal.currentTab != ChallengeModal.TabLimited || modal.limitedContentsTrans is not { } contents || !contents.gameObject.activeInHierarchy) return;
        var stored = Stored;
        var c = stored.Challenges;
        string today = Today;
        long guided = c.NavigationDate == today ? c.NavigationsToday : 0;
        // The store's daily count starts again at midnight: it counts the visits its friends' records counted since.
        long sinceMidnight = Appeared(stored) - appearedAtMidnight;
        Look(DailyResetLook);
        if (guided != sinceMidnight)
            throw robot.Fail($"the server's store counts {guided} friends guided on {today} ({c.NavigationsToday} on {c.NavigationDate}), its friends' records {sinceMidnight} visits since midnight");
        var cleared = c.DailyDate == today ? c.DailyCleared : [];
        var rewarded = c.DailyDate == today ? c.DailyRewarded : [];
        var dailies = (robot.World.Server.Context.Masters["challenge_dailys"] as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>()
            .Select(r => (Id: ChallengeTracker.Long(r, "id"), Title: r["comment"]?.ToString() ?? "", Goal: ChallengeTracker.Long(r, "friend_navigation_count"))).ToList();
        for (int i = 0; i < contents.childCount; i++)
        {
            var cell = contents.GetChild(i);
            if (!cell.gameObject.activeSelf || cell.Find("Main/Kind/Daily") is not { } kind || !kind.gameObject.activeSelf) continue;
            string title = Title(cell);
            var daily = dailies.FirstOrDefault(d => d.Title == title);
            if (daily.Id == 0) throw robot.Fail($"the daily row '{title}' is no daily challenge of the server's");
            Look(DailyResetLook);
            string shown = cell.Find("Progress/Bar/Text")?.GetComponent<Text>()?.text ?? "";
            bool shownCleared = cell.Find("Complete")?.gameObject.activeSelf == true;
            string expected = Math.Min(guided, daily.Goal) + "/" + daily.Goal;
            bool isCleared = cleared.Contains(daily.Id), isTaken = rewarded.Contains(daily.Id);
            // The video bonus shows its button once the row is cleared, and its taken mark once it was paid.
            string bonus = Bonus(cell.Find("Movie/ButtonOn")?.gameObject.activeInHierarchy == true, cell.Find("Movie/ButtonOff")?.gameObject.activeInHierarchy == true);
            string serverBonus = Bonus(isCleared && !isTaken, isTaken);
            if (shown != expected || shownCleared != isCleared || bonus != serverBonus)
                throw robot.Fail($"after midnight the daily row '{title}' shows {shown}, {(shownCleared ? "cleared" : "not cleared")}, video bonus {bonus}; "
                    + $"the server's store for {today}: {expected}, {(isCleared ? "cleared" : "not cleared")}, video bonus {serverBonus}");
        }
    }

    private static string Bonus(bool open, bool taken) => open ? "to watch" : taken ? "taken" : "none";
}
