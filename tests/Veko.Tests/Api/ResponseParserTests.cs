/*
 * Feeds hand-written JSON answers to ResponseParser and checks both stages of its work. The
 * constructor checks the envelope, turns known parts of datas into typed models and applies forced
 * master tables; the reader methods then look up events, rankings or navigations when called.
 * Parse is the shared way in, so a malformed answer already throws there, before a reader is
 * asked. Forced tables land in the static ChallengeEvent list, which outlives a parser, so the
 * tests empty it between steps and in Dispose.
 */
using Master;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Models;
using static Veko.Tests.Models.ModelWorld;

namespace Veko.Tests.Api;

/// <summary>The response parser: envelope, typed models, id maps, event readers and forced tables.</summary>
public sealed class ResponseParserTests : IDisposable
{
    private readonly ModelWorld world = new();

    public void Dispose()
    {
        // xUnit calls this after each test case. Replacing the table with an empty list keeps rows
        // such as ids 8 and 9 from showing up in a later test.
        MasterInitializerFromAPI.UpdateMaster(ChallengeEvent.TableName, new List<object?>());
        world.Dispose();
    }

    private static ResponseParser Parse(string json) => new(Json(json));

    /// <summary>
    /// A complete user_toys row. Tests insert it as text, once for a valid list and twice to
    /// produce a duplicate toy_id.
    /// </summary>
    private const string Toy = """{"toy_id":3,"count":2,"newable":true}""";

    [Fact]
    public void An_answer_without_datas_or_events_gives_empty_parts_and_empty_reader_results()
    {
        var parser = Parse("{}");
        // Answers without datas share one empty dictionary, which is why the last assertion wants
        // writing to it to throw: an entry added for one answer would appear in the others.
        Assert.Same(ResponseParser.empty, parser.datas);
        Assert.Empty(parser.models);
        Assert.Null(parser.events);
        Assert.Null(parser.triggerEvents);
        Assert.Null(parser.masters);
        Assert.Null(parser.GetGachaResult());
        Assert.Null(parser.GetNavigationArea());
        Assert.Null(parser.GetTavomanCastResult());
        Assert.Null(parser.GetPocobotNavigation());
        // Absence is reported by return type: null for the object readers above, 0 for this id and
        // an empty collection for the challenge results.
        Assert.Equal(0, parser.GetAdMovieReportId());
        Assert.Empty(parser.GetChallengesCommonResult());
        // The take-over reader gets the empty datas and finds no password in it.
        MalformedAssert.Fails(() => parser.GetDeviceChangeInfo(), nameof(DeviceChangeInfo), "device_change_pw");
        Assert.Throws<NotSupportedException>(() => ((IDictionary<string, object?>)ResponseParser.empty)["x"] = 1);
    }

    [Fact]
    public void Datas_become_typed_models_id_maps_arrays_and_raw_lists()
    {
        // The TOY marker is swapped for the constant after the raw string is built, which spares
        // the JSON braces from interpolation escapes. The events value is deliberately text.
        var parser = Parse("""
            {"datas":{"server_unixtime":1700000000,"user_toys":[TOY,{"toy_id":5,"count":1,"newable":false}],
             "user_areas":[{"area_id":2,"area_rests":[]}],
             "user_presents":[{"id":1,"created":5,"take_pkpk":3}],
             "user_challenges":[{"challenge_id":4,"challenge_clear":true,"progress_count":1,"reward_complete":false}],
             "user_challenge_events":[{"challenge_event_id":6,"challenge_clear":false,"progress_count":0,"reward_complete":false}],
             "user_challenge_daily_ids":[1,2],"user_friend_appear_schedules":[100,200],
             "user_friend_today_appeared_count":4,"gacha":{"id":8},
             "user_pkpk_history":[{"id":1}],"user_gacha_history":"none",
             "user_attraction_ranking":{"12":{"score":5,"friend_id":1,"ranking":3}},
             "playerid":9},
             "trigger_events":{"a":1},"masters":{"master_version":"v2"},"events":"not an object"}
            """.Replace("TOY", Toy));

        Assert.Equal(1_700_000_000L, parser.models["server_unixtime"]);
        var toys = Assert.IsType<Dictionary<long, UserToy>>(parser.models["user_toys"]);
        // The dictionary keys come from each row's toy_id, not from its position in the list.
        Assert.Equal([3L, 5], toys.Keys);
        Assert.Equal(2, toys[3].count);
        Assert.Equal([2L], Assert.IsType<Dictionary<long, UserArea>>(parser.models["user_areas"]).Keys);
        // The row has no type field; Pkpk follows from its take_pkpk entry.
        Assert.Equal(UserPresent.Type.Pkpk, Assert.Single(Assert.IsType<UserPresent[]>(parser.models["user_presents"])).type);
        Assert.Equal(4, Assert.Single(Assert.IsType<UserChallenge[]>(parser.models["user_challenges"])).challenge_id);
        Assert.Equal(6, Assert.Single(Assert.IsType<UserChallengeEvent[]>(parser.models["user_challenge_events"])).challenge_event_id);
        Assert.Equal([1L, 2], Assert.IsType<long[]>(parser.models["user_challenge_daily_ids"]));
        // The schedule's plain times are wrapped in TavomanTiming and stored under a different
        // key, so the answer's own key must be missing from models.
        Assert.Equal([100L, 200], Assert.IsType<TavomanTiming[]>(parser.models["tavoman_timings"]).Select(t => t.unixtime));
        Assert.False(parser.models.ContainsKey("user_friend_appear_schedules"));
        Assert.Equal(4L, parser.models["user_friend_today_appeared_count"]);
        Assert.Equal(8, Assert.IsType<GachaCurrent>(parser.models["gacha"]).id);
        Assert.Single(Assert.IsType<List<object?>>(parser.models["user_pkpk_history"]));
        // A history that is not a list leaves its key present with a null value, whereas a
        // user_toys value of the wrong shape throws.
        Assert.Null(parser.models["user_gacha_history"]);
        // The JSON object key "12" becomes the long key 12, and rank is read from the field named
        // ranking.
        Assert.Equal(3, Assert.IsType<Dictionary<long, UserAttractionRanking>>(parser.models["user_attraction_ranking"])[12].rank);
        Assert.False(parser.models.ContainsKey("playerid"));
        // A value with no typed model stays reachable through datas under its own name.
        Assert.Equal(9L, parser.datas["playerid"]);
        Assert.NotNull(parser.triggerEvents);
        Assert.Equal("v2", parser.masters!["master_version"]);
        // Events of the wrong type count as no events, unlike datas, where a list in place of the
        // object is an error.
        Assert.Null(parser.events);
    }

    /// <summary>
    /// Each pair holds an answer and the name its error must mention. Usually that is the datas
    /// key, but a row lacking a field is reported by the field: the toy without a count names
    /// "count". Numbers sent as text, a repeated toy_id and a ranking key that is not a number are
    /// refused too.
    /// </summary>
    public static TheoryData<string, string> MalformedAnswers => new()
    {
        { """{"datas":[1]}""", "datas" },
        { """{"datas":{"server_unixtime":"1700000000"}}""", "server_unixtime" },
        { """{"datas":{"user_toys":{"toy_id":3}}}""", "user_toys" },
        { """{"datas":{"user_toys":[5]}}""", "user_toys" },
        { "{\"datas\":{\"user_toys\":[" + Toy + "," + Toy + "]}}", "user_toys" },
        { """{"datas":{"user_toys":[{"toy_id":3,"newable":true}]}}""", "count" },
        { """{"datas":{"user_challenge_area_ids":[1,"2"]}}""", "user_challenge_area_ids" },
        { """{"datas":{"user_friend_appear_schedules":[1.5]}}""", "user_friend_appear_schedules" },
        { """{"datas":{"user_attraction_ranking":{"top":{"score":1,"friend_id":1,"ranking":1}}}}""", "user_attraction_ranking" },
        { """{"datas":{"gacha":7}}""", "gacha" },
        { """{"masters_force":[1]}""", "masters_force" },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void A_malformed_answer_fails_naming_its_key(string json, string key)
    {
        // ThrowsAny also accepts exceptions derived from FormatException; Throws would demand that
        // exact type.
        var error = Assert.ThrowsAny<FormatException>(() => Parse(json));
        Assert.Contains(key, error.Message);
    }

    [Fact]
    public void Forced_tables_replace_the_master_table_at_parse_time_and_a_malformed_answer_applies_none()
    {
        // master_version sits beside the table and holds text rather than rows, and the parse must
        // still succeed.
        const string forced = "\"masters_force\":{\"challenge_events\":[{\"id\":8},{\"id\":9}],\"master_version\":\"x\"}";
        Parse("{" + forced + "}");
        Assert.Equal([8, 9], ChallengeEvent.List.Select(c => c.id));

        // Without this reset the rows 8 and 9 would still be there and the final check could not
        // show whether the failed answer had applied its own.
        MasterInitializerFromAPI.UpdateMaster(ChallengeEvent.TableName, new List<object?>());
        Assert.ThrowsAny<FormatException>(() => Parse("""{"datas":{"user_toys":[1]},""" + forced + "}"));
        Assert.Empty(ChallengeEvent.List);
    }

    [Fact]
    public void Event_readers_take_the_first_entry_of_their_kind_and_pass_over_entries_without_a_kind()
    {
        var parser = Parse("""
            {"events":{"start":[{"toy_id":1},"text",
              {"event":"gacha-result","toy_id":4,"before_toy_count":0,"after_toy_count":1},
              {"event":"gacha-result","toy_id":5,"before_toy_count":1,"after_toy_count":2},
              {"event":"navigation-area","friend_id":3,"bodys":["hi"]},
              {"event":"ad-movie-report","id":"55"},{"event":"ad-movie-report","id":66},
              {"event":"challenge-clear","id":99}]}}
            """);
        // Two gacha results are present; toy 4 comes first and wins over toy 5. The entry without
        // a kind and the bare text before them are skipped without an error.
        Assert.Equal(4, parser.GetGachaResult()!.toy_id);
        Assert.Equal(3, parser.GetNavigationArea()!.friend_id);
        // The first report carries its id as the text "55", which the reader converts to a number;
        // the later 66 is not reached.
        Assert.Equal(55, parser.GetAdMovieReportId());
        Assert.Equal(99, Assert.Single(parser.GetChallengesCommonResult()).id);
        Assert.NotNull(parser.GetTavomanCastResult());

        // A report entry without an id gives the same 0 as no report.
        Assert.Equal(0, Parse("""{"events":{"start":[{"event":"ad-movie-report"}]}}""").GetAdMovieReportId());
        // The kind is the value of "event"; an entry that merely has a key called gacha-result has
        // no kind.
        Assert.Empty(Parse("""{"events":{"start":[{"gacha-result":1}]}}""").GetChallengesCommonResult());
        Assert.ThrowsAny<FormatException>(() => Parse("""{"events":{"start":"x"}}""").GetGachaResult());
    }

    /// <summary>
    /// Expected ranks are listed in sorted order, not row order. Counts 3, 5, 7, 5 sort to 7, 5, 5,
    /// 3: the two fives share rank 2 and the next rank is 4, since a shared rank uses up the places
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7, 5, 5, 3 }, new[] { 1, 2, 2, 4 })]
    [InlineData(new long[] { 3, 5, 7, 5 }, new[] { 1, 2, 2, 4 })]
    [InlineData(new long[] { 0, 0 }, new[] { 1, 1 })]
    [InlineData(new long[] { 4, 4, 4, 1 }, new[] { 1, 1, 1, 4 })]
    public void Appear_histories_are_ranked_by_count_with_shared_ranks(long[] counts, int[] ranks)
    {
        // The same rows serve both tables because each carries a friend_id and a toy_id; "12" is
        // the outer id that the readers are asked for.
        string rows = string.Join(",", counts.Select((c, i) => $"{{\"friend_id\":{i + 1},\"toy_id\":{i + 1},\"total_appeared\":{c}}}"));
        var parser = Parse("{\"datas\":{\"user_toy_friends\":{\"12\":[" + rows + "]},\"user_friend_toys\":{\"12\":[" + rows + "]}}}");

        var friends = parser.ParseUserToyFriends(12)!;
        Assert.Equal(counts.OrderByDescending(c => c), friends.Select(f => f.total_appeared));
        Assert.Equal(ranks, friends.Select(f => f.rank));
        // Unlike rank, index is the zero-based place in the sorted list and is not shared by equal
        // counts.
        Assert.Equal(Enumerable.Range(0, counts.Length), friends.Select(f => f.index));
        Assert.Equal(ranks, parser.ParseUserFriendToys(12)!.Select(t => t.rank));
        Assert.Null(parser.ParseUserToyFriends(13));
        Assert.Null(Parse("{}").ParseUserFriendToys(12));
    }

    [Fact]
    public void Friend_navigations_are_found_by_navigation_id_or_by_friend()
    {
        var parser = Parse("""
            {"datas":{"navigation_friends":{
              "10":[{"id":1,"pages":["a"]},{"id":2,"pages":["b"]}],
              "x":[{"id":3,"pages":["c"]}]}}}
            """);
        // A non-zero navigation id decides the lookup, so friend 999 is ignored. Navigation 2 is
        // found under "10", and that friend's whole list comes back, with friend_id taken from the
        // key.
        var byNavigation = parser.GetNavigationFriend(999, 2)!;
        Assert.Equal([1L, 2], byNavigation.Select(n => n.navigation_id));
        Assert.All(byNavigation, n => Assert.Equal(10, n.friend_id));
        // The key "x" is not a number, so its entries get friend_id 0 instead of failing.
        Assert.Equal(0, Assert.Single(parser.GetNavigationFriend(0, 3)!).friend_id);
        // An unknown navigation id gives null even though friend 10 exists; there is no fallback
        // to the friend.
        Assert.Null(parser.GetNavigationFriend(10, 42));
        // Navigation id 0 switches the lookup to the friend id.
        Assert.Equal(2, parser.GetNavigationFriend(10, 0)!.Count);
        Assert.Null(parser.GetNavigationFriend(11, 0));
        Assert.Null(Parse("{}").GetNavigationFriend(10, 0));
        Assert.ThrowsAny<FormatException>(() => Parse("""{"datas":{"navigation_friends":{"10":5}}}""").GetNavigationFriend(10, 0));
    }

    [Fact]
    public void Take_over_credentials_and_guide_pages_are_read_from_datas()
    {
        var parser = Parse("""{"datas":{"device_change_pw":123456,"device_change_expire":1700000000,"ro_navigation_bodys":["p1",2]}}""");
        // The answer sends the password as a number, and the reader hands it out as text.
        Assert.Equal("123456", parser.GetDeviceChangeInfo().password);
        // A page that is not text becomes null and keeps its place, so the positions of the other
        // pages do not shift.
        Assert.Equal(new string?[] { "p1", null }, parser.GetPocobotNavigation()!.ro_navigation_bodys!.AsEnumerable());
        // Each call builds a new object, so callers cannot rely on reference equality.
        Assert.NotSame(parser.GetDeviceChangeInfo(), parser.GetDeviceChangeInfo());
    }
}
