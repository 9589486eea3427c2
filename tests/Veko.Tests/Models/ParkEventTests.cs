/*
 * Checks how decoded park event objects become typed records, and which inputs make their
 * constructors fail. The passing tests parse a JSON text with ModelWorld.Json, hand the dictionary
 * to a constructor and compare the fields. FriendAppear turns a number of seconds into a moment on
 * the ModelWorld clock, so the tests that read its leave time create a world first. The failing
 * inputs sit in the Malformed table, whose rows feed one theory that picks the constructor by name
 * and checks which key is blamed.
 */
using Veko.Service.API.Model;

namespace Veko.Tests.Models;

public class ParkEventTests
{
    /// <summary>
    /// Tests vary this text with Replace, which works because 600 and "right" occur once in it. An
    /// id containing 600, for instance, would be changed along with the seconds.
    /// </summary>
    private const string Appear = """
        {"event":"friend-appear","area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":10001002,
         "friend_motion_kind_id":4,"friend_motion_extend_id":12,"friend_motion_direction":"right","visible_end_last_sec":600}
        """;

    [Fact]
    public void A_friend_appear_reads_every_key_and_leaves_relative_to_the_parse()
    {
        using var world = new ModelWorld();
        var appear = new FriendAppear(ModelWorld.Json(Appear));
        Assert.Equal(FriendAppearEventType.FriendAppear, appear.type);
        Assert.Equal((3L, 1L, 7L, 2L, 10001002L, 4L, 12L, true),
            (appear.area_id, appear.area_rest_no, appear.toy_id, appear.toy_spot_no, appear.friend_id, appear.friend_motion_kind_id, appear.friend_motion_extend_id, appear.friend_motion_direction_is_right));
        Assert.Equal(ModelWorld.StartDate.AddSeconds(600), appear.friendLeaveAt);

        // Zero leaves at the moment of parsing and a negative count lies in the past; neither is
        // raised to the current time or rejected.
        Assert.Equal(ModelWorld.StartDate, new FriendAppear(ModelWorld.Json(Appear.Replace("600", "0"))).friendLeaveAt);
        Assert.Equal(ModelWorld.StartDate.AddSeconds(-30), new FriendAppear(ModelWorld.Json(Appear.Replace("600", "-30"))).friendLeaveAt);
        // The direction is matched with its case, so "Right" gives false instead of an error.
        Assert.False(new FriendAppear(ModelWorld.Json(Appear.Replace("\"right\"", "\"Right\""))).friend_motion_direction_is_right);
    }

    [Fact]
    public void A_leave_time_beyond_the_calendar_is_held_at_its_edge()
    {
        // The default date is DateTime.MinValue, so 30 seconds back would fall off the calendar,
        // where a plain AddSeconds throws. The result is held at MinValue instead, and
        // long.MaxValue seconds forward end at MaxValue.
        using var world = new ModelWorld { Date = default };
        Assert.Equal(DateTime.MinValue, new FriendAppear(ModelWorld.Json(Appear.Replace("600", "-30"))).friendLeaveAt);
        Assert.Equal(DateTime.MaxValue, new FriendAppear(ModelWorld.Json(Appear.Replace("600", "9223372036854775807"))).friendLeaveAt);
    }

    [Fact]
    public void The_friend_event_records_read_their_keys()
    {
        // None of these texts has an event key: the type comes from the class being constructed.
        var disappear = new FriendDisappear(ModelWorld.Json("""{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9}"""));
        Assert.Equal((FriendAppearEventType.FriendDisappear, 3L, 1L, 7L, 2L, 9L),
            (disappear.type, disappear.area_id, disappear.area_rest_no, disappear.toy_id, disappear.toy_spot_no, disappear.friend_id));
        var first = new FriendAppearFirst(ModelWorld.Json("""{"friend_id":9}"""));
        Assert.Equal((FriendAppearEventType.FriendAppearFirst, 9L), (first.type, first.friend_id));
        var motion = new FriendMotionExtendAppearFirst(ModelWorld.Json("""{"friend_id":9,"friend_motion_extend_id":14}"""));
        Assert.Equal((FriendAppearEventType.FriendMotionExtendAppearFirst, 9L, 14L), (motion.type, motion.friend_id, motion.friend_motion_extend_id));
        var habitory = new HabitoryLevelup(ModelWorld.Json("""{"before_level":4,"after_level":5}"""));
        Assert.Equal((FriendAppearEventType.HabitoryLevelup, 4L, 5L), (habitory.type, habitory.before_level, habitory.after_level));
        var unlimit = new AreaRestUnlimit(ModelWorld.Json("""{"area_id":3,"rest_no":4}"""));
        Assert.Equal((FriendAppearEventType.AreaRestUnlimit, 3L, 4L), (unlimit.type, unlimit.area_id, unlimit.rest_no));
    }

    [Fact]
    public void Going_away_friends_copy_their_ids_and_leave_five_materials()
    {
        // Materials land at fixed places in a five-element array: cloth 2 at index 1 and iron 1 at
        // index 4. The ones the answer leaves out stay 0.
        var away = new GoingAwayFriend(ModelWorld.Json("""{"friend_ids":[5,6],"take_pkpk":3,"take_coin":40,"take_cloth":2,"take_iron":1}"""));
        Assert.Equal(FriendAppearEventType.GoingAwayFriend, away.type);
        Assert.Equal([5L, 6], away.friends);
        Assert.Equal((3L, 40L), (away.takePkpk, away.takeCoin));
        Assert.Equal([0L, 2, 0, 0, 1], away.takeMaterial);

        // Only friend_ids is required. Without any take keys the array still has its five
        // elements, so code that indexes it needs no length check.
        var none = new GoingAwayFriend(ModelWorld.Json("""{"friend_ids":[]}"""));
        Assert.Empty(none.friends);
        Assert.Equal(new long[5], none.takeMaterial);
    }

    [Fact]
    public void Tap_event_records_have_a_full_and_an_empty_form()
    {
        // The tap event does not carry the friend's id, so the caller passes it in, here 9.
        // Experience and coin are required, while an absent material such as wood reads as 0.
        var reward = new FriendTakeReward(9, ModelWorld.Json("""{"event":"friend-take-exp","take_exp":30,"take_coin":12,"take_gum":2}"""));
        Assert.Equal((FriendAppearEventType.FriendTakeReward, 9L, 30L, 12L, 0L, 0L, 0L, 2L, 0L),
            (reward.type, reward.friend_id, reward.take_exp, reward.take_coin, reward.take_wood, reward.take_cloth, reward.take_stone, reward.take_gum, reward.take_iron));
        var levelup = new FriendLevelup(ModelWorld.Json("""{"friend_id":9,"before_level":2,"after_level":3,"take_pkpk":5}"""));
        Assert.Equal((FriendAppearEventType.FriendLevelup, 9L, 2L, 3L, 5L), (levelup.type, levelup.friend_id, levelup.before_level, levelup.after_level, levelup.take_pkpk));

        // TavomanCastResultTests meets zero entries like these at the indexes where its parallel
        // tap lists hold an event of the other kind.
        var emptyReward = new FriendTakeReward();
        Assert.Equal((0L, 0L, 0L), (emptyReward.friend_id, emptyReward.take_exp, emptyReward.take_coin));
        var emptyLevelup = new FriendLevelup();
        Assert.Equal((0L, 0L, 0L), (emptyLevelup.friend_id, emptyLevelup.after_level, emptyLevelup.take_pkpk));
    }

    /// <summary>
    /// Columns are the record to construct, its JSON and the key the error must name. A row has a
    /// single fault, so the order in which a constructor reads its keys cannot change the blamed
    /// key. The take_wood row and GoingAwayFriend's take_pkpk row show that an optional key may be
    /// missing but, once present, must be a number: text and null fail.
    /// </summary>
    public static TheoryData<string, string, string> Malformed() => new()
    {
        { "FriendAppear", """{"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9,"friend_motion_kind_id":4,"friend_motion_extend_id":1,"friend_motion_direction":"right","visible_end_last_sec":1}""", "area_id" },
        { "FriendAppear", """{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9,"friend_motion_kind_id":4,"friend_motion_extend_id":1,"visible_end_last_sec":1}""", "friend_motion_direction" },
        { "FriendAppear", """{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9,"friend_motion_kind_id":4,"friend_motion_extend_id":1,"friend_motion_direction":"right","visible_end_last_sec":"60"}""", "visible_end_last_sec" },
        { "FriendAppear", """{"area_id":3,"area_rest_no":1,"toy_id":null,"toy_spot_no":2,"friend_id":9,"friend_motion_kind_id":4,"friend_motion_extend_id":1,"friend_motion_direction":"right","visible_end_last_sec":1}""", "toy_id" },
        { "FriendDisappear", """{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2}""", "friend_id" },
        { "FriendAppearFirst", """{"friend_id":"9"}""", "friend_id" },
        { "FriendMotionExtendAppearFirst", """{"friend_id":9}""", "friend_motion_extend_id" },
        { "HabitoryLevelup", """{"before_level":4,"after_level":true}""", "after_level" },
        { "AreaRestUnlimit", """{"area_id":3}""", "rest_no" },
        { "GoingAwayFriend", """{"take_coin":3}""", "friend_ids" },
        { "GoingAwayFriend", """{"friend_ids":5}""", "friend_ids" },
        { "GoingAwayFriend", """{"friend_ids":[5,"6"]}""", "friend_ids" },
        { "GoingAwayFriend", """{"friend_ids":[5],"take_pkpk":null}""", "take_pkpk" },
        { "FriendTakeReward", """{"take_coin":12}""", "take_exp" },
        { "FriendTakeReward", """{"take_exp":1,"take_coin":12,"take_wood":"1"}""", "take_wood" },
        { "FriendLevelup", """{"after_level":3,"friend_id":9,"take_pkpk":5}""", "before_level" },
        { "FriendLevelup", """{"before_level":2,"friend_id":9,"take_pkpk":5}""", "after_level" },
        { "FriendLevelup", """{"before_level":2,"after_level":3,"take_pkpk":5}""", "friend_id" },
        { "FriendLevelup", """{"before_level":2,"after_level":3,"friend_id":9}""", "take_pkpk" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_missing_required_key_or_a_value_of_another_kind_fails_the_record(string model, string json, string key)
    {
        // Decoding happens outside the delegate, so broken JSON in a row is not taken for the
        // record's failure.
        var record = ModelWorld.Json(json);
        // The switch only stores a delegate; the constructor runs inside the assertion. A name
        // without its own arm falls through to FriendLevelup, so a new model needs an arm as well
        // as rows.
        Action build = model switch
        {
            "FriendAppear" => () => _ = new FriendAppear(record),
            "FriendDisappear" => () => _ = new FriendDisappear(record),
            "FriendAppearFirst" => () => _ = new FriendAppearFirst(record),
            "FriendMotionExtendAppearFirst" => () => _ = new FriendMotionExtendAppearFirst(record),
            "HabitoryLevelup" => () => _ = new HabitoryLevelup(record),
            "AreaRestUnlimit" => () => _ = new AreaRestUnlimit(record),
            "GoingAwayFriend" => () => _ = new GoingAwayFriend(record),
            "FriendTakeReward" => () => _ = new FriendTakeReward(9, record),
            _ => () => _ = new FriendLevelup(record),
        };
        MalformedAssert.Fails(build, model, key);
    }
}
