using Engine;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.Service;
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

    /// <summary>When the screen on top last changed, in the robot's game seconds.</summary>
    public double TopSince => topSince;

    /// <summary>Whether this walk holds the game to <paramref name="check"/>.</summary>
    public bool Holds(RobotCheck check) => On(check);

    private void CheckDailyReset()
    {
        if (!robot.PastMidnight || ModalService.instance!.store.GetValueOrDefault(Modal.Challenge) is not ChallengeModal modal
            || modal.currentTab != ChallengeModal.TabLimited || modal.limitedContentsTrans is not { } contents || !contents.gameObject.activeInHierarchy) return;
        var c = Stored.Challenges;
        string today = ChallengeTracker.Today(robot.World.Clock.GetUtcNow());
        long guided = c.NavigationDate == today ? c.NavigationsToday : 0;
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
