using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Approximate metrics: ASCII advances half the size, CJK the full size, lines are 1.2 x size.</summary>
public class TextLayoutTests
{
    private static readonly IFontMetrics Metrics = new ApproximateFontMetrics();

    private static TextLayoutResult Lay(string text, float width, float height = 1000, TextAnchor anchor = TextAnchor.UpperLeft,
        bool wrap = true, float spacing = 1f, bool truncate = false, bool rich = true)
    {
        var result = new TextLayoutResult();
        new TextLayout().Layout(text, new TextLayoutSettings(20, Color32.White, width, height, anchor, wrap, truncate, spacing, rich), Metrics, result);
        return result;
    }

    private static string LineText(TextLayoutResult r, int line) =>
        string.Concat(r.Glyphs.Where(g => g.Line == line).Select(g => char.ConvertFromUtf32(g.Codepoint)));

    [Theory]
    [InlineData("あいうえおかきくけこ", 100, new[] { "あいうえお", "かきくけこ" })]
    [InlineData("hello world foo", 120, new[] { "hello world", "foo" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("はい、OKです", 60, new[] { "はい、", "OKです" })]
    [InlineData("one\n\ntwo", 500, new[] { "one", "", "two" })]
    [InlineData("no wrap here at all", 20, new[] { "no wrap here at all" }, false)]
    public void Lines_break_where_the_rules_allow(string text, float width, string[] expected, bool wrap = true)
    {
        var r = Lay(text, width, wrap: wrap);
        Assert.Equal(expected.Length, r.LineCount);
        for (int l = 0; l < expected.Length; l++) Assert.Equal(expected[l], LineText(r, l));
    }

    // Wide glyphs are 20 px: a 100 px line holds five.
    [Theory]
    [InlineData("あいうえお。かきく", new[] { "あいうえ", "お。かきく" })]              // full stop
    [InlineData("あいうえお、かきく", new[] { "あいうえ", "お、かきく" })]              // comma
    [InlineData("あいうえケーキ", new[] { "あいうえ", "ケーキ" })]                      // long-vowel mark
    [InlineData("あいうえお」かき", new[] { "あいうえ", "お」かき" })]                  // closing bracket
    [InlineData("あいうえお）かき", new[] { "あいうえ", "お）かき" })]                  // closing parenthesis
    [InlineData("あいうえおっと", new[] { "あいうえ", "おっと" })]                      // small kana
    [InlineData("あいうえキャラ", new[] { "あいうえ", "キャラ" })]                      // small katakana
    [InlineData("あいうえ「かき」", new[] { "あいうえ", "「かき」" })]                  // opening bracket stays with what follows
    [InlineData("あいうえお。」かき", new[] { "あいうえ", "お。」かき" })]              // a run of closers moves together
    [InlineData("はい。いいえ。", new[] { "はい。い", "いえ。" })]                      // no two-character last line: one more comes down
    [InlineData("。。。。。。。", new[] { "。。。。。", "。。" })]                      // nothing allowed: break where it must
    [InlineData("ab、cdefghij", new[] { "ab、", "cdefghij" })]                          // after a wide comma
    public void Japanese_lines_never_start_with_closers_nor_end_with_openers(string text, string[] expected)
    {
        var r = Lay(text, 100);
        Assert.Equal(expected, Enumerable.Range(0, r.LineCount).Select(l => LineText(r, l)).ToArray());
    }

    [Theory]
    [InlineData("ゲストではじめる", 140, new[] { "ゲストでは", "じめる" })]
    [InlineData("いれてください。", 140, new[] { "いれてくだ", "さい。" })]
    [InlineData("みずうみのエリア", 140, new[] { "みずうみの", "エリア" })]
    [InlineData("あいうえおかきくけこさし\nたちつ", 200, new[] { "あいうえおかきくけ", "こさし", "たちつ" })] // each paragraph on its own
    [InlineData("あいうえお\nか", 200, new[] { "あいうえお", "か" })]                                       // a short paragraph is no orphan
    [InlineData("あいう", 40, new[] { "あい", "う" })]                                                       // the box allows no three
    public void A_wrapped_paragraph_does_not_end_on_one_or_two_characters_where_the_box_allows(string text, float width, string[] expected)
    {
        var r = Lay(text, width);
        Assert.Equal(expected, Enumerable.Range(0, r.LineCount).Select(l => LineText(r, l)).ToArray());
    }

    // Wide glyphs are 20 px, a space 10 px.
    [Theory]
    [InlineData("ハビトコインを つかって もうすこし いてもらいますか？", 200,
        new[] { "ハビトコインを", "つかって もうすこし", "いてもらいますか？" })]                     // at the spaces, not inside a phrase
    [InlineData("そざいを あつめて ください", 120, new[] { "そざいを", "あつめて", "ください" })]     // 「そ/ざい」, 「くだ/さい」
    [InlineData("レッサーパンダ なかま", 140, new[] { "レッサーパンダ", "なかま" })]
    [InlineData("ながいながいながいことば です", 100, new[] { "ながいなが", "いながいこ", "とば です" })] // a phrase longer than the line breaks inside it
    [InlineData("あ いうえおかきくけこ", 100, new[] { "あ", "いうえおか", "きくけこ" })]
    [InlineData("いうえおか、き くけ", 100, new[] { "いうえお", "か、き", "くけ" })]            // the closer rule still holds inside a phrase
    [InlineData("すこし\nいいみたいですね", 100, new[] { "すこし", "いいみたい", "ですね" })]  // a paragraph without spaces breaks as before
    public void A_paragraph_with_spaces_breaks_between_its_phrases(string text, float width, string[] expected)
    {
        var r = Lay(text, width);
        Assert.Equal(expected, Enumerable.Range(0, r.LineCount).Select(l => LineText(r, l)).ToArray());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 26f)]
    [InlineData(TextAnchor.LowerRight, 60f, 52f)]
    public void Alignment_places_the_block_and_each_line(TextAnchor anchor, float firstX, float firstY)
    {
        // Two lines of 2 wide glyphs (40 px) in a 100 x 100 box; each line 24 px high.
        var r = Lay("日本\n語字", 100, 100, anchor);
        Assert.Equal(2, r.LineCount);
        Assert.Equal(firstX, r.Glyphs[0].X, 3);
        Assert.Equal(firstX, r.Glyphs[2].X, 3);
        Assert.Equal(firstY, r.Glyphs[0].Y, 3);
        Assert.Equal(firstY + 24, r.Glyphs[2].Y, 3);
        Assert.Equal(48, r.PreferredHeight, 3);
    }

    [Fact]
    public void Line_spacing_multiplies_the_line_height()
    {
        var r = Lay("a\nb", 100, spacing: 1.5f);
        Assert.Equal(36, r.Glyphs[1].Y, 3);
        Assert.Equal(72, r.PreferredHeight, 3);
    }

    [Fact]
    public void Rich_tags_set_colour_and_size_and_unknown_tags_stay_literal()
    {
        var r = Lay("<color=#ff0000>赤<size=40>大</size></color>白<b></color>", 1000);
        Assert.Equal(new Color32(255, 0, 0), r.Glyphs[0].Color);
        Assert.Equal(40, r.Glyphs[1].FontSize);
        Assert.Equal(new Color32(255, 0, 0), r.Glyphs[1].Color);
        Assert.Equal(Color32.White, r.Glyphs[2].Color);
        Assert.Equal(20, r.Glyphs[2].FontSize);
        Assert.Equal("赤大白<b></color>", LineText(r, 0));
        // The small glyphs share the big one's bottom.
        Assert.Equal(20, r.Glyphs[0].Y, 3);
        Assert.Equal(0, r.Glyphs[1].Y, 3);
        Assert.Equal("<color=#ff0000>x", LineText(Lay("<color=#ff0000>x", 1000, rich: false), 0));
        Assert.Equal("<color=limey>x", LineText(Lay("<color=limey>x", 1000), 0)); // an unknown name stays literal
    }

    [Theory]
    [InlineData("<color=#fc0>名</color>", 255, 204, 0, 255)]
    [InlineData("<color=#fc08>名</color>", 255, 204, 0, 136)]
    [InlineData("<color=lime>名</color>", 0, 255, 0, 255)]
    [InlineData("<color=green>名</color>", 0, 128, 0, 255)]
    [InlineData("<color=Red>名</color>", 255, 0, 0, 255)]
    [InlineData("<color=\"yellow\">名</color>", 255, 255, 0, 255)]
    public void Short_and_named_colour_tags_are_drawn_as_colour(string text, int r, int g, int b, int a)
    {
        var laid = Lay(text, 1000);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), laid.Glyphs[0].Color);
        Assert.Equal("名", LineText(laid, 0));
    }

    [Fact]
    public void Vertical_truncation_keeps_the_lines_that_fit_but_counts_all()
    {
        var r = Lay("あ\nい\nう", 100, height: 50, truncate: true);
        Assert.Equal(3, r.LineCount);
        Assert.Equal(2, r.VisibleLineCount);
        Assert.Equal(2, r.Glyphs.Count);
        Assert.DoesNotContain(Lay("a  b   ", 100).Glyphs, g => g.X > 30); // trailing spaces are not laid out
        Assert.Equal(0, Lay("", 100).LineCount);
    }
}
