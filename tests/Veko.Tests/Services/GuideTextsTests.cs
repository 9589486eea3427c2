/*
 * Checks the guide robot's texts by showing them in a NavigationWorld and tapping through, as a
 * player would. Show publishes a request, waits for the screen, collects each page and returns
 * them with the phase named in the Closed notice. The tests cover the tutorial, the attraction
 * tutorial, first visits and the second robot's hint, together with requests that must show
 * nothing. The pages are compared with exact Japanese text, colour tags included, so a change of
 * wording has to be made here too.
 */
using Tellun;
using Veko.Service;
using static Veko.Tests.Services.NavigationWorld;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using TP = Veko.GameContext.TP;

namespace Veko.Tests.Services;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class GuideTextsTests : IDisposable
{
    private readonly NavigationWorld w = new();

    /// <summary>
    /// Pages that address the player take the name from the cache, so it has to be set before a
    /// request is made.
    /// </summary>
    public GuideTextsTests() => w.SetCache(user: UserNamed("みどり"));

    public void Dispose() => w.Dispose();

    /// <summary>Runs one showing to its end, tapping through; the phase, face and pages it showed.</summary>
    private (string phase, List<string> pages) Show(Action request)
    {
        // Showings are counted from the start of the world, so this one is number before + 1. That
        // holds only if each earlier showing has been closed.
        int before = w.Log.Count(Closed);
        request();
        var pages = new List<string>();
        w.WaitOpened(before + 1);
        // A tap moves to the next page or closes the screen, and the loop ends when a new Closed
        // notice arrives. A page is read before its tap, so the last one is collected too, and a
        // page that is empty still adds one entry.
        while (w.Log.Count(Closed) == before)
        {
            pages.Add(w.PageText!);
            w.Tap();
        }
        return ((string)w.Log.Of(Closed).Last().Arg1!, pages);
    }

    [Theory]
    [InlineData(TP.Began, "はじめまして。わたしは\n<color=#fff552>ポコボット</color>です。\nよろしくおねがいします。")]
    [InlineData(TP.TextExplain01, "<color=#fff552>みどり</color>さん、\n先ほどはトラブル発生につき、\nご迷惑をおかけしました。")]
    [InlineData(TP.TextExplain10, "ポコボットⅠ型に「<color=#fff552>タボまんじゅう</color>」を渡すことができました。")]
    [InlineData(TP.TextExplain22, "出逢えたフレンズは<color=#fff552>とても魅力的</color>ですね。フレンズはしばらくあそびどうぐのそばにいます。<color=#fff552>\nタップするとコミュニケーション</color>をとることも出来ますよ。")]
    [InlineData(TP.TextExplain41, "それでは、<color=#fff552>楽しいハビトリーライフのはじまり</color>です。簡単ですよ。")]
    [InlineData(TP.NameEntryFinished, "")]
    [InlineData(TP.ImageExplain2, "")]
    public void A_tutorial_step_shows_its_one_page_with_guide_robot_three_and_an_empty_page_still_needs_a_tap(TP step, string page)
    {
        // The request carries no step; the step is taken from GameContext, so it must be set
        // first.
        GameContext.tutorialProgress = step;
        var (phase, pages) = Show(() => Publisher.Publish("NavigationModal.Request.Tutorial"));
        Assert.Equal(Phase.TutorialTapOk, phase);
        // A step without text gives one empty page, not an empty list.
        Assert.Equal([page], pages);
    }

    [Fact]
    public void Every_tutorial_step_but_the_bun_request_taps_on()
    {
        // Walks the whole enum, so a step added later is held to the same rule: it taps on unless
        // it is TavomanSelectButtonRequest.
        foreach (TP step in Enum.GetValues<TP>())
            Assert.Equal(step == TP.TavomanSelectButtonRequest ? Phase.TutorialTapNg : Phase.TutorialTapOk, GuideTexts.TutorialPhase(step));
        // Counts the steps that have a text. Giving a text to another step, or taking one away,
        // means changing the 19.
        int texts = Enum.GetValues<TP>().Count(s => GuideTexts.TutorialPage(s, "x") != "");
        Assert.Equal(19, texts);
    }

    /// <summary>
    /// Steps 10, 20 and 40 share one phase but differ in their pages. Step 5 has no text of its own
    /// and falls back to the first phase with one empty page.
    /// </summary>
    [Theory]
    [InlineData(0, Phase.AttractionTutorial1, 3)]
    [InlineData(10, Phase.AttractionTutorial2, 1)]
    [InlineData(20, Phase.AttractionTutorial2, 2)]
    [InlineData(30, Phase.AttractionTutorial3, 1)]
    [InlineData(40, Phase.AttractionTutorial2, 1)]
    [InlineData(5, Phase.AttractionTutorial1, 1)]
    public void Attraction_tutorial_steps_pick_their_phase_and_pages(int step, string expectedPhase, int pageCount)
    {
        var (phase, pages) = Show(() => Publisher.Publish("NavigationModal.Request.AttractionTutorial", step));
        Assert.Equal(expectedPhase, phase);
        Assert.Equal(pageCount, pages.Count);
        if (step == 0) Assert.Equal("<color=#fff552>みどり</color>さん、\nハビトリーの復旧が進み、<color=#fff552>アトラクション</color>が使えるようになりました。", pages[1]);
        if (step == 5) Assert.Equal([""], pages);
    }

    /// <summary>
    /// The phase sent as payload must come back unchanged in the Closed notice, and the number of
    /// taps needed equals the page count.
    /// </summary>
    [Theory]
    [InlineData(Phase.FirstVisitTavomanModal, 2)]
    [InlineData(Phase.FirstVisitMenu, 1)]
    [InlineData(Phase.FirstVisitChallenge, 2)]
    [InlineData(Phase.FirstVisitWumoTalk, 1)]
    [InlineData(Phase.FirstVisitAreaChange, 2)]
    [InlineData(Phase.FirstVisitToyArchive, 2)]
    [InlineData(Phase.FirstVisitGacha, 3)]
    [InlineData(Phase.FirstVisitGacha2, 2)]
    [InlineData(Phase.FirstVisitFriendArchive, 2)]
    public void A_first_visit_shows_its_pages_under_its_own_phase(string visit, int pageCount)
    {
        var (phase, pages) = Show(() => Publisher.Publish("NavigationModal.Request.FirstVisit", visit));
        Assert.Equal(visit, phase);
        Assert.Equal(pageCount, pages.Count);
        if (visit == Phase.FirstVisitFriendArchive)
            Assert.Equal("こちらは<color=#fff552>フレンズあーかいぶ</color>です。\n<color=#fff552>みどり</color>さんの発見したフレンズの詳細を確認することができます。", pages[0]);
        if (visit == Phase.FirstVisitGacha)
            Assert.Equal("珍しいあそびどうぐができる事もありますので、是非チャレンジしてみてください。", pages[2]);
    }

    /// <summary>A player who has entered no name yet is not addressed as an empty name.</summary>
    [Fact]
    public void Pages_naming_the_player_read_well_without_a_name()
    {
        // Replaces the named user that the constructor put in the cache.
        w.SetCache(user: UserNamed(""));
        Assert.Equal("こちらは<color=#fff552>フレンズあーかいぶ</color>です。\nあなたの発見したフレンズの詳細を確認することができます。",
            Show(() => Publisher.Publish("NavigationModal.Request.FirstVisit", Phase.FirstVisitFriendArchive)).pages[0]);
        // The whole line of address is dropped here, while the archive page above puts あなた in
        // place of the name.
        Assert.Equal("ハビトリーの復旧が進み、<color=#fff552>アトラクション</color>が使えるようになりました。",
            Show(() => Publisher.Publish("NavigationModal.Request.AttractionTutorial", 0)).pages[1]);
        GameContext.tutorialProgress = TP.TextExplain01;
        Assert.Equal(["先ほどはトラブル発生につき、\nご迷惑をおかけしました。"], Show(() => Publisher.Publish("NavigationModal.Request.Tutorial")).pages);
    }

    /// <summary>
    /// Covers no phase at all, a real phase that is not a first visit, and a name that the table
    /// does not hold.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Phase.Habitory)]
    [InlineData("NavigationModal.CallPhase.FirstVisitShop")]
    public void A_first_visit_outside_the_table_shows_and_publishes_nothing(string? phase)
    {
        int published = w.Log.Entries.Count;
        Publisher.Publish("NavigationModal.Request.FirstVisit", phase);
        w.Step(10);
        // The one new entry is the request itself, so neither an Opened nor any other notice
        // followed it within ten frames.
        Assert.Equal(published + 1, w.Log.Entries.Count);
        Assert.Null(w.Screen);
    }

    [Fact]
    public void The_second_robot_hint_is_a_two_page_park_talk_for_kind_zero_only()
    {
        var (phase, pages) = Show(() => Publisher.Publish("NavigationModal.Request.Pocobot3", 0));
        Assert.Equal(Phase.Habitory, phase);
        Assert.Equal(
        [
            "まずは<color=#fff552>あそびどうぐ</color>を置いてみましょう。",
            "<color=#fff552>あそびどうぐ</color>がある時にポコボットに<color=lime>タボまんじゅう</color>を渡してしばらく待つと、<color=#fff552>フレンズ</color>がやってきますよ。",
        ], pages);

        Publisher.Publish("NavigationModal.Request.Pocobot3", 1);
        w.Step(10);
        // The 1 is the showing for kind 0 above; the request with kind 1 opened nothing.
        Assert.Equal(1, w.Log.Count(Opened));
    }
}
