using Brennow.Conversion;

namespace Veko.Tests.Foundation;

public class JsonReaderTests
{
    [Fact]
    public void Numbers_read_as_long_then_ulong_then_double()
    {
        // The values sit on the borders: the second is long.MaxValue + 1 and the fifth
        // ulong.MaxValue + 1, so each moves on to the next type. 2e3 is whole, but its exponent
        // makes it a double.
        var list = Assert.IsType<List<object?>>(Json.Decode("[1, 9223372036854775808, 1.5, -9223372036854775808, 18446744073709551616, 2e3]"));
        Assert.Equal(1L, Assert.IsType<long>(list[0]));
        Assert.Equal(9223372036854775808UL, Assert.IsType<ulong>(list[1]));
        Assert.Equal(1.5, Assert.IsType<double>(list[2]));
        Assert.Equal(long.MinValue, Assert.IsType<long>(list[3]));
        Assert.Equal(18446744073709551616.0, Assert.IsType<double>(list[4]));
        Assert.Equal(2000.0, Assert.IsType<double>(list[5]));
    }

    [Fact]
    public void A_repeated_key_keeps_the_last_value()
    {
        var d = Assert.IsType<Dictionary<string, object?>>(Json.Decode("{\"a\":1,\"b\":2,\"a\":3}"));
        Assert.Equal(2, d.Count);
        Assert.Equal(3L, d["a"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \t\r\n")]
    [InlineData(null)]
    public void Empty_or_blank_text_reads_as_nothing(string? text)
    {
        Assert.Null(Json.Decode(text));
    }

    /// <summary>
    /// The reader steps over one character where a colon belongs, whatever it is. In {"a" 12} the
    /// blank is skipped and the 1 is taken for the colon, which leaves 2 as the value.
    /// </summary>
    [Theory]
    [InlineData("[1 2 3]", "[1,2,3]")]              // blanks alone separate list elements
    [InlineData("[1,2\n3]", "[1,2,3]")]
    [InlineData("{\"a\":1 \"b\":2}", "{\"a\":1,\"b\":2}")] // missing comma
    [InlineData("{\"a\";1}", "{\"a\":1}")]          // a wrong character in place of the colon is stepped over
    [InlineData("{\"a\" 12}", "{\"a\":2}")]         // a missing colon: one character is stepped over all the same
    [InlineData("[1:2]", "[1,2]")]                  // a colon in place of a comma
    [InlineData("[1,,2]", "[1,null,2]")]
    [InlineData("[tXYZ,fWXYZ,nXYZ]", "[true,false,null]")] // keyword letters are skipped unchecked
    [InlineData("[\"a\\qb\"]", "[\"aqb\"]")]        // an unknown escape drops its backslash
    [InlineData("{\"a\":[1]} trailing text", "{\"a\":[1]}")]
    [InlineData("[x]", "[null]")]                   // not a number: nothing, with a logged error
    public void Lenient_texts_read_as_the_reader_tolerates(string text, string expected)
    {
        // Encoding the result gives one canonical text to compare, without blanks, so the rows
        // need no object trees.
        Assert.Equal(expected, Json.Encode(Json.Decode(text)));
    }

    [Fact]
    public void A_token_that_is_no_number_is_logged()
    {
        var logged = new List<string>();
        var previous = Json.ErrorLog;
        Json.ErrorLog = logged.Add;
        try
        {
            // The blank ends the token, so the number check sees 12abc; without a delimiter the
            // reader would raise an error instead. The logged text leaves the blank out.
            Assert.Null(Json.Decode("12abc "));
        }
        finally
        {
            Json.ErrorLog = previous;
        }
        Assert.Equal(["Can not Conversion : 12abc"], logged);
    }

    [Fact]
    public void Control_characters_in_strings_are_dropped_unless_escaped()
    {
        // Here C# puts a real tab into the JSON text, and it is dropped; the next line passes a
        // backslash and a t, which the reader turns into a tab. U+0085 lies above ASCII but counts
        // as a control character in the same way.
        Assert.Equal("ab", Json.Decode("\"a\tb\""));
        Assert.Equal("a\tb", Json.Decode("\"a\\tb\""));
        Assert.Equal("ab", Json.Decode("\"a\u0085b\""));
        Assert.Equal("a\u0085b", Json.Decode("\"a\\u0085b\""));
    }

    [Theory]
    [InlineData("\"\\uD83D\\uDE00\"", "😀")]
    [InlineData("\"😀\"", "😀")]
    [InlineData("\"\\ud83d\\ude00x\"", "😀x")]
    [InlineData("\"\\/\\\\\\\"\"", "/\\\"")]
    public void Escapes_and_surrogates_read_back(string text, string expected)
    {
        Assert.Equal(expected, Json.Decode(text));
    }

    [Fact]
    public void A_lone_surrogate_escape_is_kept_as_the_code_unit_it_names()
    {
        Assert.Equal("\uD800", Json.Decode("\"\\uD800\""));
        // The writer turns the lone unit back into the same escape with upper-case digits, so
        // nothing is lost on the way through.
        Assert.Equal("\"\\uDFFF\"", Json.Encode(Json.Decode("\"\\uDFFF\"")));
    }

    /// <summary>
    /// A number ends at the character after it, so a bare 12 at the end of the text is an error:
    /// more digits might have followed. In [1,12 that error comes before the one for the unclosed
    /// list.
    /// </summary>
    [Theory]
    [InlineData("\"abc", "inside a string")]
    [InlineData("\"ab\\", "inside a string")]
    [InlineData("[1, 2 ", "inside a list")]
    [InlineData("[", "inside a list")]
    [InlineData("{\"a\":1 ", "inside an object")]
    [InlineData("{\"a\"", "inside an object")]
    [InlineData("{", "inside an object")]
    [InlineData("\"\\u12", "four hexadecimal digits")]
    [InlineData("\"\\u12\"", "four hexadecimal digits")]
    [InlineData("\"\\u12G4\"", "hexadecimal digit")]
    [InlineData("12", "no delimiter")]
    [InlineData("-1.5e3", "no delimiter")]
    [InlineData("[1,12", "no delimiter")]
    [InlineData("[}", "inside a list")]
    [InlineData("[:", "inside a list")]
    public void Malformed_text_raises_a_clear_error(string text, string message)
    {
        var e = Assert.Throws<JsonDecodeException>(() => Json.Decode(text));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("12 ", 12L)]
    [InlineData("[12]", null)]
    public void A_number_followed_by_a_delimiter_reads(string text, object? expected)
    {
        // An attribute argument cannot hold a list, so a null expectation stands for the row whose
        // result is a list with the single value 12.
        var value = Json.Decode(text);
        if (expected is null)
            Assert.Equal([12L], Assert.IsType<List<object?>>(value));
        else
            Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("[", "]", 513)]
    [InlineData("{\"a\":", "}", 513)]
    [InlineData("[", "", 100_000)]
    [InlineData("[{\"k\":", "", 20_000)]
    public void Deep_nesting_is_a_depth_error(string open, string close, int levels)
    {
        // The blank after 1 delimits the number, so depth is the one fault in the closed rows. In
        // the unclosed rows the depth error must come before the missing end is noticed, which
        // shows that the limit acts while descending; 20,000 repeats of a list and an object make
        // 40,000 levels.
        string text = string.Concat(Enumerable.Repeat(open, levels)) + "1 " + string.Concat(Enumerable.Repeat(close, levels));
        var e = Assert.Throws<JsonDecodeException>(() => Json.Decode(text));
        Assert.Contains("deeper than 512", e.Message);
    }

    [Fact]
    public void Nesting_at_the_limit_reads()
    {
        string text = new string('[', Json.MaxDepth) + "1 " + new string(']', Json.MaxDepth);
        object? value = Json.Decode(text);
        // Peels off one list per pass, each with exactly one element, until the number remains
        // after 512 passes.
        for (int i = 0; i < Json.MaxDepth; i++)
            value = Assert.Single(Assert.IsType<List<object?>>(value));
        Assert.Equal(1L, value);
        // The writer puts out no blanks, so the one after the number is removed before comparing.
        // This also shows that the writer copes with the full depth.
        Assert.Equal(text.Replace(" ", ""), Json.Encode(Json.Decode(text)));
    }
}
