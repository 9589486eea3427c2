/*
 * Crosses a table of models with a set of bad values, so that a required key is tested by listing
 * it instead of writing a test. Shapes holds a valid JSON fixture, a constructor and the required
 * keys for a model; Cases expands that into rows of model, key and replacement. The theory finds
 * the shape again by its model name, breaks one key in a fresh copy of the fixture and expects the
 * constructor to fail.
 */
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;
using ChallengeDaily = Veko.Service.API.Model.ChallengeDaily;
using FriendLevelup = Veko.Service.API.Model.FriendLevelup;
using ToySpot = Veko.Service.API.Model.ToySpot;

namespace Veko.Tests.Models;

/// <summary>
/// For every list and event model: each required key, removed, nulled or given a value of another kind,
/// fails the construction as a malformed answer naming the model and the key.
/// </summary>
public class RequiredKeyTests
{
    /// <summary>
    /// Model serves as the lookup key, so it must be unique, and as the name expected in the error.
    /// The arrays sort keys by which bad values they get; PresenceOnly keys are only removed.
    /// Arrays left out are null in spite of the non-null type, which is why Cases guards them with
    /// ?? [].
    /// </summary>
    private sealed record Shape(string Model, Func<Dictionary<string, object?>, object> Build, string Fixture,
        string[] Numbers, string[] Bools = null!, string[] Lists = null!, string[] PresenceOnly = null!);

    /// <summary>
    /// The friend_id must stay non-zero: a spot with friend 0 does not require the motion and time
    /// keys, and their rows would then fail to throw.
    /// </summary>
    private const string Spot = """{"toy_id":7,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":2,"friend_motion_direction":"left","visible_end_last_sec":60}""";
    private const string Appear = """{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9,"friend_motion_kind_id":4,"friend_motion_extend_id":1,"friend_motion_direction":"right","visible_end_last_sec":60}""";

    /// <summary>
    /// Optional keys may appear in a fixture but must not be listed as required, since removing
    /// them does not fail the record; toy_id of AreaRest is one. The motion direction is
    /// presence-only because any value other than "right", null included, simply reads as not
    /// right.
    /// </summary>
    private static readonly Shape[] Shapes =
    [
        new("UserArea", j => new UserArea(j), """{"area_id":1,"area_rests":[]}""", ["area_id"], Lists: ["area_rests"]),
        new("Model.AreaRest", j => new AreaRest(j), """{"rest_no":1,"toy_id":7,"toy_spots":[]}""", ["rest_no"]),
        new("Model.ToySpot", j => new ToySpot(j), Spot,
            ["toy_id", "toy_spot_no", "friend_motion_kind_id", "friend_motion_extend_id", "visible_end_last_sec"], PresenceOnly: ["friend_motion_direction"]),
        new("UserToy", j => new UserToy(j), """{"toy_id":7,"count":2,"newable":true}""", ["toy_id", "count"], Bools: ["newable"]),
        new("UserFriend", j => new UserFriend(j), """{"friend_id":1,"level":2,"exp":30,"newable":false,"total_appeared":4,"appeared_toy_count":2}""",
            ["friend_id", "level", "exp", "total_appeared", "appeared_toy_count"], Bools: ["newable"]),
        new("UserFriendTalk", j => new UserFriendTalk(j), """{"id":301,"newable":true,"created":5}""", ["id"]),
        new("UserGenerations", j => new UserGenerations(j), """{"generation_id":2}""", ["generation_id"]),
        new("UserGenerationUnlocks", j => new UserGenerationUnlocks(j), """{"generation_lock_id":21,"generation_id":2}""", ["generation_lock_id", "generation_id"]),
        new("UserToyFriend", j => new UserToyFriend(j), """{"friend_id":1,"total_appeared":3}""", ["friend_id", "total_appeared"]),
        new("UserFriendToy", j => new UserFriendToy(j), """{"toy_id":1,"total_appeared":3}""", ["toy_id", "total_appeared"]),
        new("AreaRestUnlimit", j => new AreaRestUnlimit(j), """{"area_id":3,"rest_no":4}""", ["area_id", "rest_no"]),
        new("FriendAppear", j => new FriendAppear(j), Appear,
            ["area_id", "area_rest_no", "toy_id", "toy_spot_no", "friend_id", "friend_motion_kind_id", "friend_motion_extend_id", "visible_end_last_sec"],
            PresenceOnly: ["friend_motion_direction"]),
        new("FriendDisappear", j => new FriendDisappear(j), """{"area_id":3,"area_rest_no":1,"toy_id":7,"toy_spot_no":2,"friend_id":9}""",
            ["area_id", "area_rest_no", "toy_id", "toy_spot_no", "friend_id"]),
        new("FriendAppearFirst", j => new FriendAppearFirst(j), """{"friend_id":9}""", ["friend_id"]),
        new("FriendMotionExtendAppearFirst", j => new FriendMotionExtendAppearFirst(j), """{"friend_id":9,"friend_motion_extend_id":3}""", ["friend_id", "friend_motion_extend_id"]),
        new("HabitoryLevelup", j => new HabitoryLevelup(j), """{"before_level":1,"after_level":2}""", ["before_level", "after_level"]),
        new("GoingAwayFriend", j => new GoingAwayFriend(j), """{"friend_ids":[1,2],"take_coin":3}""", [], Lists: ["friend_ids"]),
        new("FriendTakeReward", j => new FriendTakeReward(9, j), """{"take_exp":1,"take_coin":2}""", ["take_exp", "take_coin"]),
        new("FriendLevelup", j => new FriendLevelup(j), """{"friend_id":9,"before_level":1,"after_level":2,"take_pkpk":5}""",
            ["friend_id", "before_level", "after_level", "take_pkpk"]),
        new("NavigationArea", j => new NavigationArea(j), """{"friend_id":9,"bodys":["a"]}""", ["friend_id"], Lists: ["bodys"]),
        new("ChallengeComplete", j => new ChallengeComplete(j), """{"event":"challenge-weekly-clear","id":3}""", ["id"], PresenceOnly: ["event"]),
        new("Model.ChallengeDaily", j => new ChallengeDaily(j), """{"id":1,"friend_navigation_count":2,"comment":"c"}""",
            ["id", "friend_navigation_count"], PresenceOnly: ["comment"]),
    ];

    // (model, key, replacement JSON or null to remove the key)
    public static TheoryData<string, string, string?> Cases()
    {
        // UserToy, for example, yields 12 rows: two number keys and one boolean key with four bad
        // values each.
        var data = new TheoryData<string, string, string?>();
        foreach (var shape in Shapes)
        {
            // A C# null removes the key, while the text "null" keeps it with a JSON null. Text
            // that looks like a number and a fraction must fail as well.
            foreach (var key in shape.Numbers)
                foreach (var bad in new string?[] { null, "null", "\"12\"", "1.5" })
                    data.Add(shape.Model, key, bad);
            // Neither the text "true" nor the number 1 may pass for a boolean.
            foreach (var key in shape.Bools ?? [])
                foreach (var bad in new string?[] { null, "null", "\"true\"", "1" })
                    data.Add(shape.Model, key, bad);
            foreach (var key in shape.Lists ?? [])
                foreach (var bad in new string?[] { null, "null", "{}" })
                    data.Add(shape.Model, key, bad);
            foreach (var key in shape.PresenceOnly ?? [])
                data.Add(shape.Model, key, null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_required_key_missing_or_of_another_kind_fails(string model, string key, string? replacement)
    {
        using var world = new ModelWorld();
        var shape = Shapes.Single(s => s.Model == model);
        // Without this step a fixture that was already broken could make a row pass for the wrong
        // reason.
        shape.Build(ModelWorld.Json(shape.Fixture)); // the fixture itself builds

        // Decoded a second time because a constructor may write into its dictionary, as AreaRest
        // does with the toy id of its spots.
        var json = ModelWorld.Json(shape.Fixture);
        if (replacement is null)
            json.Remove(key);
        else
            json[key] = ModelWorld.Value(replacement);
        // Only the constructor runs inside the delegate, so an error in preparing the JSON cannot
        // count as the expected failure.
        MalformedAssert.Fails(() => shape.Build(json), model, key);
        Assert.Empty(world.Reports.Reports);
    }
}
