/*
 * Loads small tables through Load, asks the master classes for ranks, open rankings, printer lines
 * and exchange offers, and compares the answers at the exact second where a window opens or
 * closes. The clock scope pins the time to Now; a test moves clock.Now to cross a boundary without
 * loading again. xUnit builds a new instance for each test, so each one starts at Now, and Dispose
 * ends the scope afterwards.
 */
using Brennow;
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>Attraction ranks and rankings, printer lines and exchange offers.</summary>
public class AttractionPrinterExchangeTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly MasterClockScope clock = new(Now);

    public void Dispose() => clock.Dispose();

    private static Dictionary<string, object?> Rank(string code, long score) => Row(("code", code), ("score", score));

    [Theory]
    [InlineData(5000, "S", 0)]
    [InlineData(99999, "S", 0)]
    [InlineData(4999, "A", 1)]
    [InlineData(1000, "A", 1)]
    [InlineData(999, "B", 2)]
    [InlineData(0, "B", 2)]
    [InlineData(-1, "B", -1)]   // below every threshold: the lowest rank, no index
    public void Ranks_stored_from_the_top(long score, string code, int index)
    {
        // The index is the row's stored position: 4999 misses S, reaches A and gives 1. A score of
        // -1 reaches nothing, so the code falls back to B while the index stays -1.
        Load("attraction_ranks", Rank("S", 5000), Rank("A", 1000), Rank("B", 0));
        Assert.Equal((code, index), (AttractionRank.GetCodeByScore(score), AttractionRank.GetIndexByScore(score)));
    }

    [Theory]
    [InlineData(6000, "S", 3)]
    [InlineData(5999, "A", 2)]
    [InlineData(3000, "A", 2)]
    [InlineData(2999, "B", 1)]
    [InlineData(0, "C", 0)]
    [InlineData(-5, "C", -1)]   // the lowest rank, not the top one stored last
    public void Ranks_stored_ascending_as_the_server_sends_them(long score, string code, int index)
    {
        // The same rule with the order turned round: 5999 reaches C, B and A, and the highest
        // threshold reached wins, which is A at position 2. Taking the first row reached would
        // give C.
        Load("attraction_ranks", Rank("C", 0), Rank("B", 1000), Rank("A", 3000), Rank("S", 6000));
        Assert.Equal((code, index), (AttractionRank.GetCodeByScore(score), AttractionRank.GetIndexByScore(score)));
        Assert.Equal(3000, AttractionRank.GetScoreByRank("A"));
        // Codes match by exact case, and an unknown code gives 0, which is also the real threshold
        // of C here.
        Assert.Equal(0, AttractionRank.GetScoreByRank("a"));
    }

    [Fact]
    public void Equal_thresholds_keep_their_stored_order_and_an_empty_table_earns_nothing()
    {
        Load("attraction_ranks", Rank("X", 100), Rank("Y", 100));
        // 150 reaches both rows and 50 reaches neither; both times the first stored of the equals
        // is chosen.
        Assert.Equal(("X", 0), (AttractionRank.GetCodeByScore(150), AttractionRank.GetIndexByScore(150)));
        Assert.Equal("X", AttractionRank.GetCodeByScore(50));
        Load("attraction_ranks");
        Assert.Equal(("", -1), (AttractionRank.GetCodeByScore(10), AttractionRank.GetIndexByScore(10)));
    }

    /// <summary>
    /// Publication and the ranking itself have separate windows, passed in that order, so a test
    /// can end one while the other runs on.
    /// </summary>
    private static Dictionary<string, object?> Ranking(long id, long publishStart, long publishEnd, long start, long end) => Row(
        ("id", id), ("name", "r" + id), ("friend_group_id", 1L), ("min_ranking", 100L), ("min_rank", "B"),
        ("publish_start", publishStart), ("publish_end", publishEnd), ("ranking_start", start), ("ranking_end", end));

    [Fact]
    public void Rankings_open_and_publish_in_half_open_windows()
    {
        Load("attraction_rankings",
            Ranking(1, Now - 10, Now, Now - 10, Now),          // both end now: closed, unpublished
            Ranking(2, Now, Now + 10, Now, Now + 10),          // both start now: open, published
            Ranking(3, Now - 10, Now + 10, Now - 10, Now + 20));
        Assert.Equal(2, AttractionRanking.Current!.id);
        Assert.Equal([2, 3], AttractionRanking.PublishedList.Select(r => r.id));
        Assert.False(AttractionRanking.GetById(1)!.IsOpen());
        clock.Now = Now + 10;   // ranking 2 ends: the next open one in stored order
        // The publication of ranking 3 also ends at this second, but its ranking window runs to
        // Now + 20, so Current goes by the ranking window alone.
        Assert.Equal(3, AttractionRanking.Current!.id);
        clock.Now = Now + 20;
        Assert.Null(AttractionRanking.Current);
        Assert.Throws<FormatException>(() => Load("attraction_rankings", Row(("id", 1L))));
    }

    [Fact]
    public void The_term_text_is_in_device_time()
    {
        // Both stamps are made from local times, so the expected text holds in whatever time zone
        // the test runs; fixed Unix seconds would not.
        var start = UnixTime.FromDateTime(new DateTime(2027, 4, 1, 12, 0, 0, DateTimeKind.Local));
        var end = UnixTime.FromDateTime(new DateTime(2027, 4, 8, 11, 59, 0, DateTimeKind.Local));
        Assert.Equal("04/01 12:00 〜 04/08 11:59", new AttractionRankingEntity { ranking_start = start, ranking_end = end }.GetTermText());
    }

    [Fact]
    public void Printer_lines_need_the_flag_and_the_window()
    {
        Load("gachas",
            Row(("id", 1L), ("publish", true), ("publish_start", Now), ("publish_end", Now + 1)),
            Row(("id", 2L), ("publish", true), ("publish_start", Now - 1), ("publish_end", Now)),
            Row(("id", 3L), ("publish", false), ("publish_start", Now - 1), ("publish_end", Now + 1)),
            Row(("id", 7L), ("gacha_design_id", 12L), ("gacha_design_code", "event"), ("news_id", 5L), ("news_url", "webview/news")));
        Assert.Equal([1], Gacha.PublishedList.Select(g => g.id));
        Assert.False(Gacha.GetGachaEntityFromId(3)!.IsPublished());
        var line = Gacha.GetGachaEntityFromId(7)!;
        Assert.Equal((12, "event", "\b"), (line.design_id, line.design_code, Gacha.GetGachaEntityFromId(1)!.name));
        Assert.Equal((5, "webview/news"), (Gacha.GetNewsIdFromId(7), Gacha.GetNewsUrlFromId(7)));
        Assert.Equal((0, ""), (Gacha.GetNewsIdFromId(99), Gacha.GetNewsUrlFromId(99)));
        Assert.Equal("\b", Gacha.GetNewsUrlFromId(1));
        // Asset names carry the id padded to four digits: 7 becomes 0007 and design 12 becomes
        // 0012.
        Assert.Equal(["gacha_banner", "0007"], Gacha.GetBannerAssetInfoFromGachaId(7));
        Assert.Equal("gacha_design_code_0012", Gacha.GetDesignCodeBundleNameFromDesignId(12));
    }

    [Fact]
    public void Exchange_offers_publish_in_their_window_without_a_flag()
    {
        Load("barter_pkpk_to_coins",
            Row(("take_coin", 1L), ("publish_start", Now), ("publish_end", Now + 1)),
            Row(("take_coin", 2L), ("publish_start", Now - 1), ("publish_end", Now)),
            Row(("take_coin", 3L)));   // no window: never published
        Load("barter_pkpk_to_attraction_tickets",
            Row(("take_attraction_ticket", 1L), ("use_pkpk", 10L), ("publish_start", Now - 1), ("publish_end", Now + 1)),
            Row(("take_attraction_ticket", 5L), ("publish_start", Now + 1), ("publish_end", Now + 9)));
        Assert.Equal([1], BarterPkpkToCoins.PublishedList.Select(b => b.take_coin));
        Assert.Equal([1], BarterPkpkToAttractionTickets.PublishedList.Select(b => b.take_attraction_ticket));
        // The end second is excluded and the start second included, so at Now + 1 ticket offer 1
        // gives way to offer 5 with no gap or overlap, and the only open coin offer is gone.
        clock.Now = Now + 1;
        Assert.Empty(BarterPkpkToCoins.PublishedList);
        Assert.Equal([5], BarterPkpkToAttractionTickets.PublishedList.Select(b => b.take_attraction_ticket));
    }
}
