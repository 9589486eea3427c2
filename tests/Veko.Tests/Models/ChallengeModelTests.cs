using Master;
using Veko.Service.API.Model;
using Veko.Service.API.Model.ChallengeCommon;

namespace Veko.Tests.Models;

public class ChallengeModelTests
{
    private static ModelWorld World()
    {
        var world = new ModelWorld();
        world.Load<ChallengeEvent, ChallengeEventEntity>(
            new() { id = 31, comment = "event", take_pkpk_free = 50, take_coin = 100, take_wood = 1, take_cloth = 2, take_stone = 3, take_gum = 4, take_iron = 5, take_toy_id = 7, take_toy_count = 3, take_friend_talk_id = 9, take_attraction_coin = 11, take_attraction_ticket = 1 },
            new() { id = 32, comment = "paid", take_pkpk_free = 20, take_pkpk_paid = 1 });
        world.Load<Master.ChallengeDaily, ChallengeDailyEntity>(
            new() { id = 21, comment = "daily", take_coin = 10, take_pkpk = 2, take_toy_id = 7, take_wood = 5, take_iron = 1, take_friend_talk_id = 4, take_attraction_coin = 6, take_attraction_ticket = 2 },
            new() { id = 22, comment = "daily-no-toy" });
        world.Load<ChallengeFriend, ChallengeFriendEntity>(new ChallengeFriendEntity { id = 41, comment = "friend", take_coin = 30, take_pkpk = 3, take_toy_id = 8, take_friend_talk_id = 2, take_attraction_coin = 1, take_attraction_ticket = 1 });
        world.Load<ChallengeArea, ChallengeAreaEntity>(new ChallengeAreaEntity { id = 51, comment = "area", take_coin = 40, take_pkpk = 4 });
        world.Load<ChallengeFriendTalk, ChallengeFriendTalkEntity>(
            new() { friend_talk_id = 61, hint = "hint", take_coin = 5, take_pkpk = 6, take_attraction_coin = 7, take_attraction_ticket = 8, publish = true, publish_start = ModelWorld.Start - 10 },
            new() { friend_talk_id = 62, hint = "later", publish = true, publish_start = ModelWorld.Start + 10 });
        world.Load<GenerationLocks, GenerationLocksEntity>(
            new() { id = 2, challenge_comment = "restore", take_pkpk_free = 30, take_friend_talk_id = 12, publish_start = ModelWorld.Start },
            new() { id = 3, challenge_comment = "future", publish_start = ModelWorld.Start + 1 });
        world.Config = ModelWorld.ConfigWith(("attraction_publish", true));   // general challenges load only while the attraction is open
        world.Load<Challenge, ChallengeEntity>(new ChallengeEntity { id = 71, comment = "general", take_coin = 60, take_pkpk_free = 8, take_toy_id = 9, take_toy_count = 2, take_friend_talk_id = 3, take_wood = 1, take_gum = 2, take_attraction_coin = 4, take_attraction_ticket = 5 });
        world.CachedUser = new User(ModelWorld.Json("""{"playerid":4102}"""));
        world.Reports.Reports.Clear();
        return world;
    }

    private static ChallengeComplete Complete(string eventName, long id) =>
        new(ModelWorld.Json($$"""{"event":"{{eventName}}","id":{{id}}}"""));

    private static object[] Rewards(ChallengeComplete c) =>
        [c.id, c.text, c.takeCoin, c.takePkpk, c.takeToyId, c.takeToyCount, c.takeFriendTalkId, c.takeMaterial, c.takeAttractionCoin, c.takeAttractionTicket];

    public static TheoryData<string, long, FriendAppearEventType, object[]> Kinds() => new()
    {
        { "challenge-event-clear", 31, FriendAppearEventType.ChallengeEventClear, [31L, "event", 100L, 50L, 7L, 3L, 9L, new long[] { 1, 2, 3, 4, 5 }, 11L, 1L] },
        { "challenge-daily-clear", 21, FriendAppearEventType.ChallengeDailyClear, [21L, "daily", 10L, 2L, 7L, 1L, 4L, new long[] { 5, 0, 0, 0, 1 }, 6L, 2L] },
        { "challenge-daily-clear", 22, FriendAppearEventType.ChallengeDailyClear, [22L, "daily-no-toy", 0L, 0L, 0L, 0L, 0L, new long[5], 0L, 0L] },
        { "challenge-friend-clear", 41, FriendAppearEventType.ChallengeFriendClear, [41L, "friend", 30L, 3L, 8L, 1L, 2L, new long[5], 1L, 1L] },
        { "challenge-area-clear", 51, FriendAppearEventType.ChallengeAreaClear, [51L, "area", 40L, 4L, 0L, 0L, 0L, new long[5], 0L, 0L] },
        { "challenge-friend-talk-clear", 61, FriendAppearEventType.ChallengeFriendTalkClear, [61L, "hint", 5L, 6L, 0L, 0L, 61L, new long[5], 7L, 8L] },
        { "generation-lock-unlock", 2, FriendAppearEventType.ChallengeRestoreClear, [2L, "restore", 0L, 30L, 0L, 0L, 12L, new long[5], 0L, 0L] },
        { "challenge-clear", 71, FriendAppearEventType.ChallengeCommon, [71L, "general", 60L, 8L, 9L, 2L, 3L, new long[] { 1, 0, 0, 2, 0 }, 4L, 5L] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_completion_copies_the_text_and_rewards_of_its_master_row(string eventName, long id, FriendAppearEventType type, object[] rewards)
    {
        using var world = World();
        var complete = Complete(eventName, id);
        Assert.Equal(type, complete.type);
        Assert.Equal(rewards, Rewards(complete));
        Assert.Empty(world.Reports.Reports);
    }

    [Fact]
    public void An_event_row_with_paid_pkpk_is_reported_and_still_gives_only_the_free_part()
    {
        using var world = World();
        var complete = Complete("challenge-event-clear", 32);
        Assert.Equal(20, complete.takePkpk);
        var report = Assert.Single(world.Reports.Reports);
        Assert.Equal((4102L, " チャレンジデータ設定エラー", "ChallengeComplete : ピカピカ（有償）が指定されている可能性があります。"),
            ((long)report["playerid"]!, (string)report["title"]!, (string)report["message"]!));
    }

    [Trait("Build", "Differs")]
    [Theory]
    [InlineData("generation-lock-unlock", 3, FriendAppearEventType.ChallengeRestoreClear, "達成した復旧チャレンジIDが不正です")] // not yet published
    [InlineData("challenge-friend-talk-clear", 62, FriendAppearEventType.ChallengeFriendTalkClear, "challenge-friend-talk-clear id: 62")]
    [InlineData("challenge-event-clear", 99, FriendAppearEventType.ChallengeEventClear, "challenge-event-clear id: 99")]
    [InlineData("challenge-daily-clear", 99, FriendAppearEventType.ChallengeDailyClear, "challenge-daily-clear id: 99")]
    [InlineData("challenge-friend-clear", 99, FriendAppearEventType.ChallengeFriendClear, "challenge-friend-clear id: 99")]
    [InlineData("challenge-area-clear", 99, FriendAppearEventType.ChallengeAreaClear, "challenge-area-clear id: 99")]
    [InlineData("challenge-clear", 99, FriendAppearEventType.ChallengeCommon, "challenge-clear id: 99")]
    public void A_completion_without_its_row_keeps_its_kind_and_id_and_is_reported(string eventName, long id, FriendAppearEventType type, string message)
    {
        using var world = World();
        var complete = Complete(eventName, id);
        Assert.Equal(type, complete.type);
        Assert.Equal([id, "", 0L, 0L, 0L, 0L, 0L, new long[5], 0L, 0L], Rewards(complete)); // the reward request names the real id, never 0
        var report = Assert.Single(world.Reports.Reports);
        Assert.Equal(" ChallengeComplete", report["title"]);
        Assert.EndsWith(message, (string)report["message"]!);
#if VEKO_DEBUG
        if (eventName == "challenge-clear")
            Assert.Equal(["AChallengeCommon: Not MasterData: id: 99"], world.Warnings);
#endif
    }

    [Fact]
    public void A_null_or_unknown_event_keeps_the_defaults()
    {
        using var world = World();
        foreach (var json in new[] { """{"event":null,"id":31}""", """{"event":"challenge-weekly-clear","id":31}""" })
        {
            var complete = new ChallengeComplete(ModelWorld.Json(json));
            Assert.Equal([31L, "", 0L, 0L, 0L, 0L, 0L, new long[5], 0L, 0L], Rewards(complete));
        }
        Assert.Empty(world.Reports.Reports);
    }

    [Theory]
    [InlineData("""{"event":"challenge-daily-clear"}""", "id")]
    [InlineData("""{"event":"challenge-daily-clear","id":"21"}""", "id")]
    [InlineData("""{"id":21}""", "event")]
    [InlineData("""{"event":8,"id":21}""", "event")]
    public void A_completion_without_id_or_event_fails(string json, string key)
    {
        using var world = World();
        MalformedAssert.Fails(() => _ = new ChallengeComplete(ModelWorld.Json(json)), "ChallengeComplete", key);
    }

    [Fact]
    public void General_challenges_are_gathered_from_the_selected_events()
    {
        using var world = World();
        Assert.Equal(["challenge-clear"], ChallengesCommon.ChallengeEvents);
        Assert.Null(ChallengesCommon.ChallengeData("challenge-daily-clear", ModelWorld.Json("""{"id":71}""")));
        Assert.Null(ChallengesCommon.ChallengeData(null, ModelWorld.Json("""{"id":71}""")));
        var clear = ChallengesCommon.ChallengeData("challenge-clear", ModelWorld.Json("""{"id":71}"""))!;
        Assert.Equal((71L, 71L, "general", 60L, 8L), (clear.challengeId, clear.id, clear.text, clear.takeCoin, clear.takePkpk));
        Assert.NotNull(clear.MasterData());
        var missing = new ChallengeClear(5);
        Assert.Equal((5L, 0L, ""), (missing.challengeId, missing.id, missing.text));
        Assert.Equal(new long[5], missing.takeMaterial);
        MalformedAssert.Fails(() => ChallengesCommon.ChallengeData("challenge-clear", ModelWorld.Json("{}")), "ChallengesCommon", "id");

        var list = new List<Dictionary<string, object?>>
        {
            ModelWorld.Json("""{"event":"challenge-clear","id":71}"""),
            ModelWorld.Json("""{"id":72}"""),
            ModelWorld.Json("""{"event":"challenge-clear","id":71}"""),
        };
        var common = new ChallengesCommon(list);
        Assert.Equal(2, common.challengeCompletes.Count);
        Assert.All(common.challengeCompletes, c => Assert.Equal(FriendAppearEventType.ChallengeCommon, c.type));
    }

    [Fact]
    public void A_daily_challenge_reads_its_keys()
    {
        var daily = new Veko.Service.API.Model.ChallengeDaily(ModelWorld.Json("""
            {"id":21,"friend_navigation_count":3,"comment":"ともだちに あおう","take_coin":10,"take_pkpk":2,"take_stone":4,
             "take_friend_talk_id":5,"take_toy_id":7}
            """));
        Assert.Equal((21L, 3L, "ともだちに あおう", 10L, 2L, 5L, 7L), (daily.id, daily.friend_navigation_count, daily.comment, daily.coin, daily.pkpk, daily.friend_talk_id, daily.toy_id));
        Assert.Equal([0L, 0, 4, 0, 0], daily.materials);

        foreach (var comment in new[] { "null", "12" })
            Assert.Null(new Veko.Service.API.Model.ChallengeDaily(ModelWorld.Json($$"""{"id":1,"friend_navigation_count":0,"comment":{{comment}}}""")).comment);
    }

    [Theory]
    [InlineData("""{"friend_navigation_count":0,"comment":""}""", "id")]
    [InlineData("""{"id":1,"comment":""}""", "friend_navigation_count")]
    [InlineData("""{"id":1,"friend_navigation_count":0}""", "comment")]
    [InlineData("""{"id":1,"friend_navigation_count":0,"comment":"","take_gum":"1"}""", "take_gum")]
    public void A_malformed_daily_challenge_fails(string json, string key) =>
        MalformedAssert.Fails(() => _ = new Veko.Service.API.Model.ChallengeDaily(ModelWorld.Json(json)), "Model.ChallengeDaily", key);
}
