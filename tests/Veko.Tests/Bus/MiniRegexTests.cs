/*
 * Pins the results of MiniRegex, which walks input and pattern once from left to right, and of its
 * helpers for wild tails and character ranges. Tables of rows cover plain text, stars, question
 * marks and bracket classes, then the patterns that raise instead of answering. The last test
 * covers PatternMatch, which takes its two arguments the other way round.
 */
using Sevik.Text;
using Tellun.Util;

namespace Veko.Tests.Bus;

public class MiniRegexTests
{
    /// <summary>
    /// The walk does not go back for a second try: "A.B.Notice.X" fails "*.Notice.*", which a
    /// backtracking matcher would accept. A class with a star needs at least one character, so
    /// "Item12" fits "Item[0-9]*" but "Item" does not.
    /// </summary>
    [Theory]
    [InlineData("Main.Request.ShowUI", "Main.Request.ShowUI", true)]
    [InlineData("Main.Request.ShowUI", "main.request.showui", false)]
    [InlineData("", "", true)]
    [InlineData("a", "", false)]
    [InlineData("", "*", true)]
    [InlineData("", "**", true)]
    [InlineData("", "?", false)]
    [InlineData("", "a*", false)]
    [InlineData("Veko.API.Response.UserLogin", "*", true)]
    [InlineData("x", "*", true)]
    [InlineData("API.Error.TimeOut", "API.Error.*", true)]
    [InlineData("API.Error.", "API.Error.*", true)]
    [InlineData("API.Error", "API.Error.*", false)]
    [InlineData("Veko.API.Error.Maintenance", "API.Error.*", false)]
    [InlineData("Main.Notice.Initialized", "*.Notice.*", true)]
    [InlineData("A.B.Notice.X", "*.Notice.*", false)]
    [InlineData("baa.x", "*a.x", true)]
    [InlineData("ab", "a*bc", false)]
    [InlineData("ab", "a*b*", true)]
    [InlineData("axb", "a**b", false)]
    [InlineData("a*b", "a**b", true)]
    [InlineData("x", "*?x", false)]
    [InlineData("abx", "*?x", false)]
    [InlineData("xxxx", "*?x", false)]
    [InlineData("Item12", "Item[0-9]*", true)]
    [InlineData("Item1a", "Item[0-9]*", false)]
    [InlineData("Item", "Item[0-9]*", false)]
    [InlineData("5", "[0-9]?", true)]
    [InlineData("x", "[0-9]?", false)]
    [InlineData("0", "[1-9]?", false)]
    [InlineData("Q", "[0-9A-Z]?", true)]
    [InlineData("7", "[0-9A-Z]?", true)]
    [InlineData("q", "[0-9A-Z]?", false)]
    [InlineData("abc", "abc[0-9]", false)]
    [InlineData("*", "*", true)]
    [InlineData("*", "**", true)]
    [InlineData("*", "?", true)]
    [InlineData("*", "*abc", false)]
    [InlineData("a[b", "a[b", true)]
    [InlineData("a[bc", "a[b?", true)]
    public void Matches_as_the_single_pass_walk_decides(string input, string pattern, bool expected)
    {
        Assert.Equal(expected, MiniRegex.IsMatch(input, pattern));
    }

    /// <summary>
    /// The error depends on the input as well: "abcd" gets past "abc" to a class with nothing after
    /// it and raises, while "abc" ends before that class and simply fails to match.
    /// </summary>
    [Theory]
    [InlineData("5", "[0-8]?", typeof(NotImplementedException))]
    [InlineData("5", "[0-9x?", typeof(NotImplementedException))]
    [InlineData("abcd", "abc[0-9]", typeof(IndexOutOfRangeException))]
    public void Malformed_class_raises_when_the_walk_reaches_it(string input, string pattern, Type error)
    {
        var thrown = Record.Exception(() => MiniRegex.IsMatch(input, pattern));
        Assert.IsType(error, thrown);
    }

    /// <summary>
    /// A start at or past the end leaves no character to object to, so the answer is true.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, false)]
    [InlineData("a**", 1, true)]
    [InlineData("a", 1, true)]
    [InlineData("a", 5, true)]
    [InlineData("", 0, true)]
    public void Tail_all_wild(string format, int start, bool expected)
    {
        Assert.Equal(expected, MiniRegex.IsTailAllWild(format, start));
    }

    /// <summary>
    /// Ranges are flags joined with a bitwise or; a filter of 0 selects no range and so accepts no
    /// character.
    /// </summary>
    [Theory]
    [InlineData('0', MiniRegex.numeric09, true)]
    [InlineData('0', MiniRegex.numeric19, false)]
    [InlineData('9', MiniRegex.numeric19, true)]
    [InlineData('Z', MiniRegex.upper, true)]
    [InlineData('z', MiniRegex.upper, false)]
    [InlineData('z', MiniRegex.lower | MiniRegex.numeric09, true)]
    [InlineData('a', 0, false)]
    public void Filter_tests_the_selected_ranges(char c, int filter, bool expected)
    {
        Assert.Equal(expected, MiniRegex.Filter(c, filter));
    }

    /// <summary>
    /// Both parameters are strings, so swapped arguments still compile. The second call shows the
    /// effect: the star then sits in the input as plain text and the match fails.
    /// </summary>
    [Fact]
    public void Pattern_match_takes_the_mask_first()
    {
        Assert.True(PatternMatch.IsMatch("API.Error.*", "API.Error.Other"));
        Assert.False(PatternMatch.IsMatch("API.Error.Other", "API.Error.*"));
    }
}
