/*
 * Covers small general helpers: text and object conversions, dictionary, queue and array
 * extensions, null-safe callbacks, a keyed cache, list-backed tables and named colours. Most tests
 * pin the edge of a helper: what it does with a missing key, no match, a wrong type or a number
 * out of range. Apart from RefCache, which is static, the tests work on values they create or on
 * constants.
 */
using Brennow;
using Brennow.Extensions;
using Serialize;

namespace Veko.Tests.Foundation;

public class UtilityLibraryTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("  True \t", true)]
    [InlineData(" fAlSe", false)]
    public void ToBool_accepts_true_and_false_in_any_case_with_blanks(string text, bool expected)
    {
        Assert.Equal(expected, text.ToBool());
        // The cast picks the overload for object, which has to agree with the one for string.
        Assert.Equal(expected, ((object)text).ToBool());
    }

    [Theory]
    [InlineData("1")]
    [InlineData("")]
    [InlineData("yes")]
    public void ToBool_rejects_other_text(string text)
    {
        Assert.Throws<FormatException>(() => text.ToBool());
    }

    [Fact]
    public void Object_conversions_go_through_the_invariant_text_form()
    {
        // The value is turned into text and parsed again: true becomes "True", which ToBool takes
        // in any case.
        Assert.True(((object)true).ToBool());
        Assert.Equal(12, ((object)12L).ToInt());
        Assert.Equal(9_000_000_000L, ((object)"9000000000").ToLong());
        Assert.Equal(1.5f, ((object)1.5).ToFloat());
        // The two failures differ: "1.5" is not the text of a whole number, while 9,000,000,000 is
        // one but exceeds int.MaxValue, 2,147,483,647.
        Assert.Throws<FormatException>(() => ((object)"1.5").ToInt());
        Assert.Throws<OverflowException>(() => ((object)9_000_000_000L).ToInt());
    }

    [Fact]
    public void GetOrDefault_returns_the_default_without_inserting()
    {
        var d = new Dictionary<long, string?> { [1] = "one" };
        Assert.Equal("one", d.GetOrDefault(1, "x"));
        Assert.Equal("x", d.GetOrDefault(2, "x"));
        Assert.Null(d.GetOrDefault(3, null));
        // Still one entry after two lookups that missed, so the default was not stored.
        Assert.Single(d);
    }

    [Fact]
    public void Dictionary_queries_of_the_library()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(2, d.GetValueOrDefault("b"));
        Assert.Equal(0, d.GetValueOrDefault("z"));
        Assert.True(d.IsMatch("c", v => v == 3));
        // The predicate would accept anything, so the False comes from the missing key alone.
        Assert.False(d.IsMatch("z", _ => true));
        // Both b and c satisfy the condition; the first in enumeration order is returned.
        Assert.Equal(new KeyValuePair<string, int>("b", 2), d.Find(p => p.Value >= 2));
        // With no match the result is the default pair, a null key and 0, and not an exception.
        Assert.Equal(default, d.Find(p => p.Value > 9));
    }

    [Fact]
    public void Queue_and_stack_emptiness()
    {
        var q = new Queue<int>();
        var s = new Stack<string>();
        Assert.True(q.Empty());
        Assert.True(s.Empty());
        q.Enqueue(1);
        s.Push("x");
        Assert.False(q.Empty());
        Assert.False(s.Empty());
    }

    [Fact]
    public void Array_helpers_sort_shuffle_convert_and_find()
    {
        int[] a = [5, 3, 9, 1];
        // y - x puts larger values first. Subtraction serves as a comparison here because the
        // numbers are small; far apart values would overflow.
        a.Sort((x, y) => y - x);
        Assert.Equal([9, 5, 3, 1], a);
        a.Sort();
        Assert.Equal([1, 3, 5, 9], a);

        var picks = new List<(int, int)>();
        int[] b = [1, 2, 3];
        // The callback stands in for the random source; its upper bound is exclusive. Returning 2
        // each time swaps index 0 with 2, giving [3,2,1], then 1 with 2, giving [3,1,2], then 2
        // with itself.
        b.Shuffle((low, high) => { picks.Add((low, high)); return high - 1; });
        Assert.Equal([(0, 3), (1, 3), (2, 3)], picks);
        Assert.Equal([3, 1, 2], b);

        Assert.Equal(["1", "3", "5", "9"], a.ConvertAll(x => x.ToString()));
        Assert.Equal(5, a.Find(x => x > 3));
        // No match gives default(int), which a caller cannot tell from a 0 that was found.
        Assert.Equal(0, a.Find(x => x > 99));
    }

    [Fact]
    public void NullSafe_calls_only_a_callback_that_exists()
    {
        Action<int>? none = null;
        // Calling an extension method on null is legal, so the helper itself has to test for it.
        none.NullSafe(1);
        int seen = 0;
        Action<int, int> add = (x, y) => seen = x + y;
        add.NullSafe(2, 3);
        Assert.Equal(5, seen);
    }

    [Fact]
    public void RefCache_stores_replaces_and_refuses_unknown_keys_or_types()
    {
        // The cache is shared by the whole process, so the key is particular to this test and is
        // removed again below.
        RefCache.Set("ref-test", "first");
        RefCache.Set("ref-test", "second");
        Assert.Equal("second", RefCache.Get<string>("ref-test"));
        Assert.Throws<InvalidCastException>(() => RefCache.Get<Uri>("ref-test"));
        // True shows that the failed read with the wrong type left the entry in place.
        Assert.True(RefCache.Remove("ref-test"));
        Assert.False(RefCache.Contains("ref-test"));
        Assert.Throws<KeyNotFoundException>(() => RefCache.Get<string>("ref-test"));
    }

    private sealed class Pair : KeyAndValue<string, int>
    {
        public Pair(string key, int value) : base(key, value) { }
    }

    private sealed class Table : TableBase<string, int, Pair> { }

    [Fact]
    public void GetTable_is_built_once_from_the_list()
    {
        var t = new Table { list = { new Pair("a", 1), new Pair("b", 2) } };
        var first = t.GetTable();
        // Added after the first GetTable, so it is not seen: the table keeps its two entries.
        t.list.Add(new Pair("c", 3));
        Assert.Same(first, t.GetTable());
        Assert.Equal(2, first.Count);

        // A duplicate key goes into the list unnoticed and raises the error only when the table is
        // built.
        var twice = new Table { list = { new Pair("a", 1), new Pair("a", 2) } };
        Assert.Throws<ArgumentException>(() => twice.GetTable());
    }

    [Fact]
    public void Colours_keep_their_channels_and_vary_only_alpha()
    {
        Assert.Equal(new Engine.Rendering.Color32(102, 51, 0, 255), Brennow.Colors.Brown.opaque);
        Assert.Equal(new Engine.Rendering.Color32(128, 128, 128, 128), Brennow.Colors.Gray.half);
        Assert.Equal(new Engine.Rendering.Color32(255, 255, 255, 0), Brennow.Colors.White.clear);
        Assert.Equal(new Engine.Rendering.Color32(0, 0, 0, 255), Brennow.Colors.Black.opaque);
    }
}
