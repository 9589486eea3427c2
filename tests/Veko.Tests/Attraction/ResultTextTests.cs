/*
 * Checks the static formatters behind the attraction's result display: the texts for remaining
 * time, rank, gain and stock, and the picture index and voice chosen for a rank. The cases pass
 * literal values and compare what comes back, so no scene or server is set up.
 */
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class ResultTextTests
{
    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s, and the 5 s are dropped. Hours do not roll over into days:
    /// 90000 s reads as 25 hours.
    /// </summary>
    [Theory]
    [InlineData(3725, "あと1時間2分")]
    [InlineData(3600, "あと1時間0分")]
    [InlineData(3605, "あと1時間0分")]
    [InlineData(303, "あと5分")]
    [InlineData(59, "あと59秒")]
    [InlineData(90000, "あと25時間0分")]
    public void Rest_times_read_in_hours_and_minutes_or_seconds(double seconds, string text) =>
        Assert.Equal(text, AttractionTexts.RestTime(seconds));

    [Theory]
    [InlineData(0, "【ランク外】")]
    [InlineData(3, "【3位】")]
    public void Ranks(long rank, string text) => Assert.Equal(text, AttractionTexts.Rank(rank));

    [Fact]
    public void Gains_and_stock_group_thousands()
    {
        Assert.Equal("x1,234", AttractionTexts.Gain(1234));
        Assert.Equal("1,000,000こ所持", AttractionTexts.Stock(1_000_000));
    }

    [Theory]
    [InlineData(-1, false, 3, null)]     // below every rank: the last picture, no voice
    [InlineData(5, false, 3, null)]      // a row beyond the pictures
    [InlineData(0, false, 0, "ro3_349")]
    [InlineData(3, false, 3, "ro3_348")]
    [InlineData(0, true, 0, "ro3_326")]  // a record never plays a rank voice
    [InlineData(-1, true, 3, "ro3_326")]
    public void Rank_picture_and_voice(int index, bool record, int picture, string? voice)
    {
        Assert.Equal(picture, ResultRank.Picture(index, pictures: 4));
        // Voice returns null when nothing is to be played, hence the conditional index.
        Assert.Equal(voice, ResultRank.Voice(index, record)?[1]);
    }
}
