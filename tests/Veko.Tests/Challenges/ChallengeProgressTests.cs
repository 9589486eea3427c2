/*
 * Checks that progress held in the server's player record reaches the screen as text, bar width
 * and completion mark. The first test seeds the record during login, opens the list and compares
 * its cells and row data with the seeded numbers. The second publishes a completion and measures
 * the bar in its modal. Both run in a ChallengeWorld started at a fixed noon.
 */
using Engine;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Challenges;

/// <summary>The bars and counts of the challenge list and the completion say what the server has counted.</summary>
public sealed class ChallengeProgressTests
{
    /// <summary>
    /// Noon in the machine's own time zone stays far from midnight on either side, so the day can't
    /// turn while a test runs.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// Worked case: 4 visits pass the first goal of 3, so its text stops at 3/3, while the second
    /// daily still shows 4/5.
    /// </summary>
    public static TheoryData<int, string, string> Visits => new()
    {
        // Guided visits today; the two dailies' bars (3 and 5 to go), the first cleared from the third visit on.
        { 0, "0/3", "0/5" },
        { 2, "2/3", "2/5" },
        { 4, "3/3", "4/5" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public async Task The_daily_bars_show_the_visits_the_server_counted_today(int visits, string first, string second)
    {
        await using var world = await ChallengeWorld.StartAsync(Noon);
        // The callback receives the player's id and writes the server's record as part of the
        // login, so the client starts from these counts.
        world.LogIn(id => world.Server.Players.Update(id, p =>
        {
            ChallengeTracker.StartToday(p.Challenges, world.Clock.GetUtcNow());
            p.Challenges.NavigationsToday = visits;
            // The visit count is written directly into the record, so reaching the goal clears
            // nothing by itself; the clear has to be added here to match.
            if (visits >= 3) p.Challenges.DailyCleared.Add(1);
            // A general challenge halfway, another cleared.
            p.Challenges.CommonProgress[1] = 2;
            p.Challenges.CommonProgress[2] = 1;
            p.Challenges.CommonCleared.Add(2);
        }));
        var list = world.OpenList();
        var contents = list.scrollViews[ChallengeModal.TabLimited]!.transform.Find("Viewport/Contents")!;
        // Inactive children are left out, so that only cells on show are searched below.
        var cells = Enumerable.Range(0, contents.childCount).Select(contents.GetChild).Where(c => c.gameObject.activeSelf).ToList();

        foreach (var (id, shown) in new[] { (1, first), (2, second) })
        {
            var daily = Master.ChallengeDaily.GetById(id)!;
            // A cell is recognised by its daily's comment text. Single fails if the text is
            // missing or stands in two cells, and the null-conditional steps pass over cells built
            // without that text.
            var cell = cells.Single(c => c.Find("Main/Text/TextBestFit")?.GetComponent<Text>()?.text == daily.comment);
            Assert.Equal(shown, cell.Find("Progress/Bar/Text")!.GetComponent<Text>()!.text);
            // Capped at the goal, so a bar is never expected to be wider than its track: 4 visits
            // against a goal of 3 count as 3.
            long done = Math.Min(visits, daily.friend_navigation_count);
            var bar = cell.Find("Progress/Bar/Value")!;
            // At zero the fill is hidden and has no width to measure. Otherwise it is the base
            // width times done over goal, so 2 visits of 5 fill two fifths, compared to one
            // decimal place.
            Assert.Equal(done > 0, bar.gameObject.activeSelf);
            if (done > 0)
                Assert.Equal(bar.GetComponent<BarImage>()!.baseWidth * done / daily.friend_navigation_count, ((RectTransform)bar).rect.Width, 1);
            Assert.Equal(visits >= daily.friend_navigation_count, cell.Find("Complete")!.gameObject.activeSelf);
        }

        // The general challenges' rows carry the server's counts and clears.
        var general = list.GetViewOrderList(ChallengeModal.TabAttraction)!;
        // Challenge 1 has a count of 2 without a clear and challenge 2 a count of 1 with one, so a
        // row that guessed completion from its count would be caught.
        Assert.Equal((2L, false), (general.Single(r => r.id == 1).progress, general.Single(r => r.id == 1).complete));
        Assert.Equal((1L, true), (general.Single(r => r.id == 2).progress, general.Single(r => r.id == 2).complete));
    }

    [Theory]
    [InlineData(ChallengeTracker.DailyClear, 1)]
    [InlineData(ChallengeTracker.CommonClear, 1)]
    public async Task A_completion_draws_its_bar_full(string kind, long id)
    {
        await using var world = await ChallengeWorld.StartAsync(Noon);
        world.LogIn();
        // Built from the same kind of key and value dictionary that a model is read from; event
        // selects the kind of clear and id the challenge.
        var cc = new Veko.Service.API.Model.ChallengeComplete(new Dictionary<string, object?> { ["event"] = kind, ["id"] = id });
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.ChallengeComplete, (object?)cc);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 15, "completion open");
        var modal = (ChallengeCompleteModal)ModalService.instance!.store[Modal.ChallengeComplete];
        world.Host.Step(2);

        var progress = modal.captionLimitedProgressObj!.transform;
        Assert.True(progress.gameObject.activeSelf);
        var value = (RectTransform)progress.Find("Progress/Bar/Value")!;
        var track = (RectTransform)progress.Find("Progress/Bar")!;
        // Checked before the comparison, because a fill and a track that both measured zero would
        // also be equal.
        Assert.True(value.rect.Width > 0);
        Assert.Equal(track.rect.Width, value.rect.Width, 1);
    }
}
