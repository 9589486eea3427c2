using Master;
using Veko.Service.API.Model;

namespace Veko.Tests.Models;

public class TavomanCastResultTests
{
    // An area answer's events.start list with every kind, out of order.
    private const string Events = """
        [
          {"event":"habitory-levelup","before_level":3,"after_level":4},
          {"event":"friend-appear","area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":1,"friend_id":101,
           "friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":300,
           "tap-events":[
             {"event":"friend-take-exp","take_exp":30,"take_coin":12},
             {"event":"friend-levelup","friend_id":101,"before_level":1,"after_level":2,"take_pkpk":5},
             {"event":"friend-take-exp","take_exp":40,"take_coin":15,"take_wood":1},
             {"event":"friend-hug"},
             {"event":null}]},
          {"event":"friend-disappear","area_id":3,"area_rest_no":2,"toy_id":8,"toy_spot_no":1,"friend_id":55},
          {"event":"challenge-clear","id":1},
          {"event":"friend-appear-first","friend_id":101},
          {"event":"area-rest-unlimit","area_id":3,"rest_no":5},
          {"event":"challenge-daily-clear","id":21},
          {"event":"friend-motion-extend-appear-first","friend_id":101,"friend_motion_extend_id":0},
          {"event":"going-away-friend","friend_ids":[55]},
          {"event":"navigation-area","friend_id":101,"bodys":[]},
          {"event":"friend-appear","area_id":3,"area_rest_no":4,"toy_id":9,"toy_spot_no":2,"friend_id":102,
           "friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"right","visible_end_last_sec":300,
           "tap-events":[{"event":"friend-levelup","friend_id":102,"before_level":5,"after_level":6,"take_pkpk":5}]},
          {"event":"generation-lock-unlock","id":2},
          {"event":"habitory-levelup","before_level":4,"after_level":5},
          {"event":null},
          {"no_event":true}
        ]
        """;

    private static TavomanCastResult Cast(string json, ModelWorld world)
    {
        _ = world;
        var list = ((List<object?>)Brennow.Conversion.Json.Decode(json)!).Cast<Dictionary<string, object?>>().ToList();
        return new TavomanCastResult(null, list);
    }

    [Fact]
    public void An_empty_result_has_empty_lists_and_no_singles()
    {
        foreach (var result in new[] { new TavomanCastResult(), new TavomanCastResult([], []) })
        {
            Assert.Empty(result.friend_appear);
            Assert.Empty(result.friend_disappear);
            Assert.Empty(result.friend_appear_first);
            Assert.Empty(result.friend_motion_extend_appear_first);
            Assert.Empty(result.challenge_complete);
            Assert.Empty(result.tap_event_name);
            Assert.Empty(result.tap_event_friend_take_reward);
            Assert.Empty(result.tap_event_friend_levelup);
            Assert.Null(result.area_rest_unlimit);
            Assert.Null(result.habitory_levelup);
            Assert.Null(result.going_away_friend);
            Assert.Equal((0, 0, 0), (result.tap_event_count, result.friend_appear_count, result.challenge_complete_count));
        }
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void Every_kind_is_sorted_into_its_place_in_response_order()
    {
        using var world = new ModelWorld();
        world.Load<Master.ChallengeDaily, ChallengeDailyEntity>(new ChallengeDailyEntity { id = 21, comment = "daily" });
        world.Load<GenerationLocks, GenerationLocksEntity>(new GenerationLocksEntity { id = 2, challenge_comment = "restore", publish_start = 0 });
        var result = Cast(Events, world);

        Assert.Equal([101L, 102], result.friend_appear.Select(a => a.friend_id));
        Assert.Equal(2, result.friend_appear_count);
        Assert.Equal(55, Assert.Single(result.friend_disappear).friend_id);
        Assert.Equal(101, Assert.Single(result.friend_appear_first).friend_id);
        Assert.Equal(101, Assert.Single(result.friend_motion_extend_appear_first).friend_id);
        Assert.Equal(5, result.area_rest_unlimit!.rest_no);
        Assert.Equal(5, result.habitory_levelup!.after_level); // the later of the two
        Assert.Equal([55L], result.going_away_friend!.friends);
        // "challenge-clear" belongs to the attraction's answer, not here.
        Assert.Equal([FriendAppearEventType.ChallengeDailyClear, FriendAppearEventType.ChallengeRestoreClear], result.challenge_complete.Select(c => c.type));
        Assert.Equal(["daily", "restore"], result.challenge_complete.Select(c => c.text));
        Assert.Equal(2, result.challenge_complete_count);
#if VEKO_DEBUG
        Assert.Equal(["event がない"], world.Warnings); // the object without "event"; a null event is skipped silently
#endif
    }

    [Fact]
    public void Tap_events_stay_aligned_friend_by_friend()
    {
        using var world = new ModelWorld();
        world.Load<GenerationLocks, GenerationLocksEntity>(new GenerationLocksEntity { id = 2 });
        var result = Cast(Events, world);

        Assert.Equal(4, result.tap_event_count);
        Assert.Equal(["friend-take-exp", "friend-levelup", "friend-take-exp", "friend-levelup"], result.tap_event_name);
        Assert.Equal([101L, 0, 101, 0], result.tap_event_friend_take_reward.Select(r => r.friend_id));
        Assert.Equal([30L, 0, 40, 0], result.tap_event_friend_take_reward.Select(r => r.take_exp));
        Assert.Equal(1, result.tap_event_friend_take_reward[2].take_wood);
        Assert.Equal([0L, 101, 0, 102], result.tap_event_friend_levelup.Select(l => l.friend_id));
        Assert.Equal([0L, 2, 0, 6], result.tap_event_friend_levelup.Select(l => l.after_level));
    }

    [Theory]
    [InlineData("""[{"event":7}]""", "event")]
    [InlineData("""[{"event":"friend-disappear","area_id":3}]""", "area_rest_no")]
    [InlineData("""[{"event":"habitory-levelup","before_level":3}]""", "after_level")]
    [InlineData("""[{"event":"going-away-friend"}]""", "friend_ids")]
    [InlineData("""[{"event":"challenge-area-clear"}]""", "id")]
    public void A_malformed_event_fails_the_whole_result(string json, string key)
    {
        using var world = new ModelWorld();
        var error = Assert.Throws<MalformedAnswerException>(() => Cast(json, world));
        Assert.Equal(key, error.Key);
    }

    [Theory]
    [InlineData("{}", "tap-events")]
    [InlineData("[3]", "tap-events")]
    [InlineData("""[{"take_exp":1}]""", "event")]
    [InlineData("""[{"event":false}]""", "event")]
    [InlineData("""[{"event":"friend-take-exp","take_coin":1}]""", "take_exp")]
    public void Malformed_tap_events_fail_the_whole_result(string tapEvents, string key)
    {
        using var world = new ModelWorld();
        string json = $$"""
            [{"event":"friend-appear","area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":1,"friend_id":101,
              "friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":300,
              "tap-events":{{tapEvents}}}]
            """;
        var error = Assert.Throws<MalformedAnswerException>(() => Cast(json, world));
        Assert.Equal(key, error.Key);
    }

    [Fact]
    public void Bun_timings_and_navigations_read_their_texts()
    {
        Assert.Equal(1800000600, new TavomanTiming(1800000600).unixtime);

        var area = new NavigationArea(ModelWorld.Json("""{"event":"navigation-area","friend_id":101,"bodys":["こんにちは",3,null]}"""));
        Assert.Equal(101, area.friend_id);
        Assert.Equal(new List<string?> { "こんにちは", null, null }, area.bodys);
        Assert.True(area.exists);
        var silent = new NavigationArea(ModelWorld.Json("""{"friend_id":101,"bodys":[]}"""));
        Assert.Empty(silent.bodys);
        Assert.False(silent.exists);

        var friend = new NavigationFriend(101, ModelWorld.Json("""{"id":8,"pages":["a",{}]}"""));
        Assert.Equal((8L, 101L), (friend.navigation_id, friend.friend_id));
        Assert.Equal(new List<string?> { "a", null }, friend.bodys!);
        var bare = new NavigationFriend(101, new Dictionary<string, object?>());
        Assert.Equal(0, bare.navigation_id);
        Assert.Null(bare.bodys);

        Assert.Equal(new List<string?> { "p1", "p2" }, new PocobotNavigation(ModelWorld.Json("""{"ro_navigation_bodys":["p1","p2"]}""")).ro_navigation_bodys!);
        Assert.Null(new PocobotNavigation(new Dictionary<string, object?>()).ro_navigation_bodys);
    }

    [Theory]
    [InlineData("NavigationArea", """{"bodys":[]}""", "friend_id")]
    [InlineData("NavigationArea", """{"friend_id":1}""", "bodys")]
    [InlineData("NavigationArea", """{"friend_id":1,"bodys":"a"}""", "bodys")]
    [InlineData("NavigationFriend", """{"id":"8"}""", "id")]
    [InlineData("NavigationFriend", """{"pages":null}""", "pages")]
    [InlineData("PocobotNavigation", """{"ro_navigation_bodys":{}}""", "ro_navigation_bodys")]
    public void Malformed_navigations_fail(string model, string json, string key)
    {
        var record = ModelWorld.Json(json);
        Action build = model switch
        {
            "NavigationArea" => () => _ = new NavigationArea(record),
            "NavigationFriend" => () => _ = new NavigationFriend(1, record),
            _ => () => _ = new PocobotNavigation(record),
        };
        MalformedAssert.Fails(build, model, key);
    }
}
