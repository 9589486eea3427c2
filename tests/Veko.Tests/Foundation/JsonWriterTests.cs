/*
 * Pins the exact text that Json.Encode returns for dictionaries, strings, scalars and lists, and
 * the JsonEncodeException it raises for values with no JSON form. Whole strings are compared, so
 * spacing, escape spelling and the case of hex digits all count. The tests keep no state between
 * them, but the last one also checks that a failed call leaves nothing behind for the next.
 */
using System.Collections;
using Brennow.Conversion;

namespace Veko.Tests.Foundation;

public class JsonWriterTests
{
    /// <summary>
    /// Second is 7 and not its position 1, so the expected "7" proves that the underlying number is
    /// written rather than the name or the index.
    /// </summary>
    private enum Kind { First, Second = 7 }

    /// <summary>
    /// Top lies above long.MaxValue; an unchecked conversion through long would write -1.
    /// </summary>
    private enum Wide : ulong { Top = ulong.MaxValue }

    [Fact]
    public void Writes_a_dictionary_compactly_in_insertion_order()
    {
        var d = new Dictionary<string, object?> { ["z"] = 1L, ["a"] = "x", ["m"] = true };
        Assert.Equal("{\"z\":1,\"a\":\"x\",\"m\":true}", Json.Encode(d));
    }

    /// <summary>
    /// The slash and U+007F are escaped although JSON allows them raw. The emoji is U+1F600, so it
    /// takes two escapes, one per UTF-16 surrogate. Space and ~ are the two ends of printable ASCII
    /// and stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a/b", "\"a\\/b\"")]
    [InlineData("犬", "\"\\u72AC\"")]
    [InlineData("q\"b\\", "\"q\\\"b\\\\\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0001\u001f\u007f", "\"\\u0001\\u001F\\u007F\"")]
    [InlineData("😀", "\"\\uD83D\\uDE00\"")]
    [InlineData(" ~", "\" ~\"")]
    public void Escapes_strings_to_pure_ascii(string text, string expected)
    {
        Assert.Equal(expected, Json.Encode(text));
    }

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Writes_scalars_in_their_plain_form(object? value, string expected)
    {
        Assert.Equal(expected, Json.Encode(value));
    }

    /// <summary>
    /// The 0.1f case fails if the float is widened to double first, which would give
    /// 0.10000000149011612.
    /// </summary>
    public static TheoryData<object?, string> Scalars() => new()
    {
        { null, "null" },
        { false, "false" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)255, "255" },
        { (short)-3, "-3" },
        { 1.5, "1.5" },
        { 1e20, "1E+20" },
        { 0.1f, "0.1" },
        { 'x', "\"x\"" },
        { Kind.Second, "7" },
        { Wide.Top, "18446744073709551615" },
    };

    [Fact]
    public void Writes_lists_and_arrays_of_any_kind()
    {
        Assert.Equal("[1,\"a\",[],{}]", Json.Encode(new object[] { 1, "a", new int[0], new Hashtable() }));
        Assert.Equal("[3,4]", Json.Encode(new List<int> { 3, 4 }));
    }

    [Fact]
    public void Refuses_values_without_a_json_form()
    {
        var unsupported = Assert.Throws<JsonEncodeException>(() => Json.Encode(new List<object?> { new Uri("http://x") }));
        Assert.Contains("Not Supported Type : Uri", unsupported.Message);
        Assert.Throws<JsonEncodeException>(() => Json.Encode(double.NaN));
        Assert.Throws<JsonEncodeException>(() => Json.Encode(float.PositiveInfinity));
        // The key is the int 1: a key that is not a string is refused, not turned into text.
        Assert.Throws<JsonEncodeException>(() => Json.Encode(new Hashtable { [1] = "a" }));
    }

    [Fact]
    public void A_list_that_contains_itself_is_a_depth_error_not_a_stack_overflow()
    {
        var list = new List<object?>();
        list.Add(list);
        var e = Assert.Throws<JsonEncodeException>(() => Json.Encode(list));
        Assert.Contains("deeper", e.Message);
        // The shared builder is left clean for the next call.
        Assert.Equal("[1]", Json.Encode(new List<object?> { 1L }));
    }
}
