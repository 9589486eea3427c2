/*
 * Feeds small hand-written tables to the master loader and reads them back through static table
 * classes such as Toy, Friend and Area. The checks cover how single values are converted, which
 * keys may be missing, how stored rows are ordered, and that a failed load changes nothing. Load
 * takes rows built in code, LoadJson takes JSON text, and UpdateMaster is called directly where
 * the shape of the argument itself is under test. The tables are static and outlive a test, so a
 * test that expects a table to stay unchanged first loads known rows into it.
 */
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>How every table reads its records: through the value's text form, all records or none.</summary>
public class ConversionTests
{
    // A bool field (toys.publish, optional) given as one JSON value.
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"true\"", true)]
    [InlineData("\"FALSE\"", false)]
    [InlineData("\" true \"", true)]
    [InlineData("1", null)]
    [InlineData("0", null)]
    [InlineData("\"yes\"", null)]
    [InlineData("\"\"", null)]
    [InlineData("null", null)]
    public void A_bool_field_reads_true_or_false_in_any_case_and_nothing_else(string json, bool? expected)
    {
        // Row 99 is a marker: if the load below fails, it must still be the only toy, which shows
        // that the table was not cleared or half filled.
        Load("toys", Row(("id", 99L)));
        // The case is pasted in as raw JSON, so true arrives as a flag and "\"true\"" as a string.
        // Doubled braces stand for literal ones: the first case loads [{"id":1,"publish":true}].
        var load = () => LoadJson("toys", $"[{{\"id\":1,\"publish\":{json}}}]");
        // A null expectation means the value must be refused with a FormatException, not that the
        // field reads as null.
        if (expected is bool value)
        {
            load();
            Assert.Equal(value, Toy.GetById(1)!.publish);
        }
        else
        {
            Assert.Throws<FormatException>(load);
            Assert.Equal([99], Toy.List!.Select(t => t.id));
        }
    }

    // An int field (toys.rarity) and a long field (toys.publish_start).
    [Theory]
    [InlineData("rarity", "12", 12L)]
    [InlineData("rarity", "\" -7 \"", -7L)]
    [InlineData("rarity", "\"+5\"", 5L)]
    [InlineData("rarity", "3.0", 3L)]             // a double whose text form is whole
    [InlineData("rarity", "1.5", null)]
    [InlineData("rarity", "\"1.5\"", null)]
    [InlineData("rarity", "2147483647", 2147483647L)]
    [InlineData("rarity", "2147483648", null)]     // beyond 32 bits
    [InlineData("rarity", "true", null)]
    [InlineData("rarity", "null", null)]
    [InlineData("rarity", "[1]", null)]
    [InlineData("publish_start", "2147483648", 2147483648L)]
    [InlineData("publish_start", "9223372036854775807", long.MaxValue)]
    [InlineData("publish_start", "9223372036854775808", null)]   // arrives unsigned, out of range
    [InlineData("publish_start", "\"12e3\"", null)]
    public void Number_fields_parse_whole_decimal_text_within_their_width(string key, string json, long? expected)
    {
        // The same marker row as in the bool test: it has to survive each refused number.
        Load("toys", Row(("id", 99L)));
        // Key and value are both pasted in, so the case ("rarity", "\" -7 \"") loads
        // {"id":1,"rarity":" -7 "} and has to give -7.
        var load = () => LoadJson("toys", $"[{{\"id\":1,\"{key}\":{json}}}]");
        if (expected is long value)
        {
            load();
            var toy = Toy.GetById(1)!;
            // The int rarity widens to long here, so one expected type serves both fields.
            Assert.Equal(value, key == "rarity" ? toy.rarity : toy.publish_start);
        }
        else
        {
            Assert.Throws<FormatException>(load);
            Assert.Equal([99], Toy.List!.Select(t => t.id));
        }
    }

    /// <summary>
    /// A text field stores the .NET text form of the value, so 123 becomes "123" and JSON true
    /// becomes "True" with a capital T. An explicit null has no text form and fails the load,
    /// whereas leaving the key out is allowed and gives a default.
    /// </summary>
    [Fact]
    public void Text_fields_take_the_text_form_of_numbers_and_flags()
    {
        LoadJson("toys", """[{"id":1,"name":123,"intro":true,"rest_type":"dirt"}]""");
        var toy = Toy.GetById(1)!;
        Assert.Equal(("123", "True"), (toy.name, toy.intro));
        Assert.Throws<FormatException>(() => LoadJson("toys", """[{"id":1,"name":null}]"""));
    }

    /// <summary>
    /// Defaults belong to the field, not to its type: a missing toy name reads as an empty string,
    /// while the inventory and generation texts read as "\b", the single backspace character. Code
    /// that tests these fields for emptiness will not catch "\b".
    /// </summary>
    [Fact]
    public void Missing_optional_keys_take_their_named_defaults()
    {
        // An empty object still counts as one record, so the table gets one toy with id 0 rather
        // than none.
        LoadJson("toys", "[{}]");
        var toy = Toy.List!.Single();
        Assert.Equal((0, "", false, 0L), (toy.id, toy.name, toy.publish, toy.publish_start));

        LoadJson("inventorys", "[{\"id\":4}]");
        Assert.Equal(("\b", "\b", 0L), (Inventory.GetById(4)!.code, Inventory.GetById(4)!.name, Inventory.GetById(4)!.max_count));

        LoadJson("generations", "[{}]");
        var generation = Generations.List!.Single();
        Assert.Equal(("\b", "\b", "\b"), (generation.code, generation.name, generation.name_short));

        LoadJson("generation_locks", "[{}]");
        var locked = GenerationLocks.List!.Single();
        Assert.Equal(("\b", "\b", "\b", 0, 0L), (locked.name, locked.challenge_comment, locked.challenge_hint, locked.use_inventory_count, locked.unlock_start));

        // A missing friend_ids and an empty one both give an empty list, so a caller can loop over
        // it without a null check.
        LoadJson("friend_groups", """[{"id":1},{"id":2,"friend_ids":[]},{"id":3,"friend_ids":[10001001,10001002]}]""");
        Assert.Equal([[], [], [10001001L, 10001002L]], FriendGroup.List!.Select(g => g.friend_ids));
    }

    /// <summary>
    /// Each row is a single record that must fail its table. Most leave out a required key. The
    /// friend_groups rows fail on the shape of friend_ids instead, since that key may be missing
    /// altogether: a string in place of a list, a fraction, and a null element.
    /// </summary>
    [Theory]
    [InlineData("area_rests", """{"area_id":1,"rest_no":1,"rest_type":"dirt","unlimit_friend_appeared":0}""")]   // no first_limitable
    [InlineData("player_levelups", """{"level":1,"exp":0}""")]
    [InlineData("friend_levelups", """{"level":1,"total_exp":0}""")]
    [InlineData("friend_faces", """{"friend_id":1,"friend_face_kind_id":1,"brow_no":1,"eye_no":1}""")]
    [InlineData("toy_spots", """{"toy_id":1,"toy_spot_no":1,"motion_direction_left":true,"motion_direction_right":true,"shadow_friend":true,"shadow_toy":true,"water":false,"walking":false}""")]
    [InlineData("toy_spot_friend_face_kinds", """{"toy_id":1,"toy_spot_no":1}""")]
    [InlineData("friend_talks", """{"id":1,"code":"t","no":1,"area_id":1,"title":"x","friend_count":1,"publish":true}""")]
    [InlineData("friend_talk_friends", """{"friend_talk_id":1}""")]
    [InlineData("friend_motion_extends", """{"id":1,"friend_id":1,"friend_motion_kind_id":100,"name":"x"}""")]
    [InlineData("redlists", """{"code":"EN"}""")]
    [InlineData("redlist_categorys", """{"redlist_code":"EN","subcode":"A1","name":"x"}""")]
    [InlineData("area_unlimits", """{"no":1}""")]
    [InlineData("friend_groups", """{"id":1,"friend_ids":"10001001"}""")]
    [InlineData("friend_groups", """{"id":1,"friend_ids":[1.5]}""")]
    [InlineData("friend_groups", """{"id":1,"friend_ids":[null]}""")]
    public void A_missing_required_key_or_a_malformed_value_fails_the_table(string table, string record) =>
        Assert.Throws<FormatException>(() => LoadJson(table, $"[{record}]"));

    [Fact]
    public void One_bad_record_leaves_the_whole_table_as_it_was()
    {
        LoadJson("friends", """[{"id":10000001,"sort":1}]""");
        // Keeps the list object itself, so that the check below can tell an untouched table from
        // one rebuilt with equal rows.
        var before = Friend.List;
        // The first two records are good and only the third fails, because 1 is not a bool. This
        // catches a loader that stores rows while it is still reading them.
        Assert.Throws<FormatException>(() => LoadJson("friends", """[{"id":10000002},{"id":10000003},{"id":10000004,"publish":1}]"""));
        Assert.Same(before, Friend.List);
        // The lookup by id must not have picked up the good records either, so list and lookup
        // have to change together.
        Assert.Null(Friend.GetById(10000002));
    }

    [Fact]
    public void Update_replaces_a_table_whole_and_ignores_what_it_does_not_know()
    {
        Load("toys", Row(("id", 1L)), Row(("id", 2L)));
        // Held across the next load to show that an update puts a new list in place instead of
        // editing the old one. Code that is looping over the old list is therefore not disturbed.
        var first = Toy.List;
        Load("toys", Row(("id", 3L)));
        Assert.Equal([3], Toy.List!.Select(t => t.id));
        Assert.Equal([1, 2], first!.Select(t => t.id)); // a list already handed out does not change

        // None of these calls may throw or touch the toys. Null records are ignored, while an
        // empty list under the exact name would empty the table, as the last load of this test
        // does. The version is accepted as a plain string, a shape that other names refuse.
        MasterInitializerFromAPI.UpdateMaster("", new List<object?>());
        MasterInitializerFromAPI.UpdateMaster("toys", null);
        MasterInitializerFromAPI.UpdateMaster("master_version", "v1");
        MasterInitializerFromAPI.UpdateMaster("Toys", new List<object?>());     // names match exactly
        MasterInitializerFromAPI.UpdateMaster("no_such_table", new List<object?> { new Dictionary<string, object?>() });
        Assert.Equal([3], Toy.List!.Select(t => t.id));

        // Loading no rows is a real update: the list becomes empty rather than null, and the
        // lookup by id forgets toy 3.
        Load("toys");
        Assert.Empty(Toy.List!);
        Assert.Null(Toy.GetById(3));
    }

    [Theory]
    [InlineData("no_such_table")]
    [InlineData("toys")]
    public void Records_that_are_not_a_list_of_objects_fail_for_every_name(string name)
    {
        // Three wrong shapes: an object, a list holding a number, and JSON text that was not
        // parsed. The unknown name fails too, although it is ignored when its records are well
        // formed, so the shape has to be checked before the name is looked up.
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMaster(name, new Dictionary<string, object?>()));
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMaster(name, new List<object?> { 1L }));
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMaster(name, "[]"));
    }

    [Fact]
    public void Areas_are_stored_by_id_and_friends_by_sort_keeping_ties_in_server_order()
    {
        LoadJson("areas", """[{"id":3},{"id":1},{"id":2}]""");
        Assert.Equal([1, 2, 3], Area.List!.Select(a => a.id));
        // Friends 2 and 3 share sort 10 and keep the order they arrived in, ahead of friend 1 with
        // sort 20. This needs a stable sort; List.Sort does not promise one.
        LoadJson("friends", """[{"id":1,"sort":20},{"id":2,"sort":10},{"id":3,"sort":10}]""");
        Assert.Equal([2, 3, 1], Friend.List!.Select(f => f.id));
        LoadJson("toys", """[{"id":2,"sort":1},{"id":1,"sort":0}]""");
        Assert.Equal([2, 1], Toy.List!.Select(t => t.id));   // toys keep the server's order
    }

    [Fact]
    public void Book_levels_come_from_the_medal_keys()
    {
        // Both keys are given with different values, so 30 shows that book_level_gold is filled
        // from medal_level_gold and that the key bearing its own name has no effect.
        LoadJson("friends", """[{"id":1,"medal_level_gold":30,"book_level_gold":99}]""");
        Assert.Equal(30, Friend.GetById(1)!.book_level_gold);
    }

    [Fact]
    public void A_generation_beyond_255_loads_with_a_warning_line()
    {
        var logged = new List<string>();
        void OnLog(string message, string stack, Engine.LogType type) => logged.Add(message);
        Engine.Log.MessageReceived += OnLog;
        try
        {
            LoadJson("generations", """[{"id":255},{"id":300}]""");
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting the messages
            // of later tests.
            Engine.Log.MessageReceived -= OnLog;
        }
        Assert.Equal([255, 300], Generations.List!.Select(g => g.id));
        // Exactly one line is expected: 255 is still within the limit, and only 300 sets off the
        // warning. The row is loaded all the same.
        Assert.Equal(["<color=red>GenerationsEntities: id が 255 を超えています！</color>"], logged);
    }
}
