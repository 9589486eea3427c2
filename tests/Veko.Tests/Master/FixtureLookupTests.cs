/*
 * Loads the local server's fixture tables for one fixed moment and checks both the data itself and
 * the lookups, asset names and prices read from it. The constructor reloads the fixture, and xUnit
 * builds a new instance for each test, so a test may overwrite a static table without spoiling the
 * next one. Whether a row counts as published depends on the clock scope, which a test can move
 * forward. The same scope holds the area ids that the unlock price is worked out from.
 */
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>The lookups the screens use, against the local server's fixture tables.</summary>
public class FixtureLookupTests : IDisposable
{
    /// <summary>
    /// A fixed moment in Unix seconds, used both to build the fixture and to set the clock. Rows
    /// that start "next week" therefore stay unpublished whatever day the tests run.
    /// </summary>
    private const long Now = 1_800_000_000;
    private const long Day = 86400;
    /// <summary>
    /// Field initialisers run before the constructor body, so the clock already stands at Now when
    /// the fixture is loaded.
    /// </summary>
    private readonly MasterClockScope clock = new(Now);

    public FixtureLookupTests() => LoadFixture(Now);

    public void Dispose() => clock.Dispose();

    /// <summary>
    /// Checks the fixture data rather than the code: a row edited against one of these rules fails
    /// here, with a clearer cause than in the tests that depend on it.
    /// </summary>
    [Fact]
    public void The_fixture_keeps_the_rules_the_screens_rely_on()
    {
        var friendIds = Friend.List!.Select(f => f.id).ToList();
        // Ids must be unique, because building the friend map throws when a friend appears twice.
        // The range below keeps them to eight digits starting with 1.
        Assert.Equal(friendIds.Count, friendIds.Distinct().Count());
        Assert.All(friendIds, id => Assert.InRange(id, 10000000, 19999999));
        // The face of kind k is entry k - 1 of a friend's rows: the rows list the kinds 1, 2, 3 ... in order.
        Assert.All(friendIds, id => Assert.Equal(Enumerable.Range(1, FriendFace.GetByFriend(id).Count),
            FriendFace.GetByFriend(id).Select(f => f.friend_face_kind_id)));
        // A spot without a face kind would leave a friend there with no face to show, so each spot
        // needs at least one row.
        Assert.All(ToySpot.List!, spot => Assert.NotEmpty(ToySpotFriendFaceKind.GetByPK(spot.toy_id, spot.toy_spot_no)));
        Assert.NotNull(Toy.GetById(7));
        Assert.NotNull(AreaRest.GetByPK(1, 1));
        // Each of the three tables must keep at least one unpublished row, or the published lists
        // would have nothing to leave out and their filter would go untested.
        Assert.Contains(Area.List!, a => !a.IsPublished());
        Assert.Contains(Friend.List!, f => !f.IsPublished());
        Assert.Contains(Toy.List!, t => !t.IsPublished());
        // Visitors come from the area's generation: a conversation's friends must be able to meet in its area.
        Assert.All(ChallengeFriendTalk.PublishedList.SelectMany(c => FriendTalkFriend.GetByTalk(c.friend_talk_id).Select(l => (c, l.friend_id))),
            x => Assert.True(Friend.GetById(x.friend_id)!.generation_id == Area.GetById(x.c.area_id)!.generation_id,
                $"friend {x.friend_id} of conversation {x.c.friend_talk_id} cannot visit area {x.c.area_id}"));
    }

    [Fact]
    public void Every_friend_has_each_face_the_client_asks_for()
    {
        // The attraction's avatar asks for faces by position; a friend on a toy spot for the spot's face kinds.
        int[] asked = [Veko.Attraction.Player.standardFaceId, Veko.Attraction.Player.wallHitFaceId,
            Veko.Attraction.Player.damage1FaceId, Veko.Attraction.Player.damage2FaceId,
            .. ToySpotFriendFaceKind.List!.Select(k => k.friend_face_kind_id)];
        // Faces are asked for by position counting from 1, so face 5 needs at least five rows.
        // Comparing the count is enough only because the rows list kinds 1, 2, 3 and so on without
        // gaps, which the fixture rules test checks.
        Assert.All(Friend.List!, f => Assert.All(asked.Distinct(), face =>
            Assert.True(FriendFace.GetByFriend(f.id).Count >= face, $"friend {f.id} has no face {face}")));
    }

    [Fact]
    public void The_challenge_texts_of_the_fixture_read_as_finished_sentences()
    {
        // Reads the fixture's JSON directly instead of the loaded tables, so one query can cover
        // all tables whose name starts with "challenge" plus generation_locks, whatever their row
        // types.
        var masters = Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.FromUnixTimeSeconds(Now));
        // Each row is asked for all four text keys. A key the row lacks reads as null and is
        // filtered out along with empty texts, so the last character can be taken below without a
        // length check.
        var texts = masters.Where(t => t.Key.StartsWith("challenge", StringComparison.Ordinal) || t.Key == "generation_locks")
            .SelectMany(t => (t.Value as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>()
                .SelectMany(r => new[] { "comment", "hint", "challenge_comment", "challenge_hint" }.Select(k => (Table: t.Key, Text: (string?)r[k]))))
            .Where(x => !string.IsNullOrEmpty(x.Text)).ToList();
        // Assert.All passes on an empty list, so without this check a renamed key or table would
        // turn the test into one that checks nothing.
        Assert.NotEmpty(texts);
        // A text that stops on a particle or a comma breaks off mid-sentence.
        Assert.All(texts, x => Assert.False("にをとがのでへは、".Contains(x.Text![^1]), $"{x.Table}: 「{x.Text}」 stops mid-sentence"));
    }

    [Fact]
    public void Every_challenge_the_fixture_can_clear_pays_what_its_completion_notice_can_show()
    {
        // The notice has two reward slots: a row paying three kinds or more shows none and reports a data error.
        static int Kinds(params long[] amounts) => amounts.Count(a => a > 0);
        // Covers the rows that share ChallengeRewardRow, the events and the general challenges. An
        // id such as take_toy_id counts as one kind whatever its value, since only being above 0
        // matters. A new reward column has to be added here, or it goes uncounted.
        static int Full(ChallengeRewardRow r) => Kinds(r.take_pkpk_free, r.take_coin, r.take_toy_id, r.take_attraction_coin, r.take_attraction_ticket,
            r.take_wood, r.take_cloth, r.take_stone, r.take_gum, r.take_iron);
        // The other tables have their own row types and reward columns, so each lists its own.
        // Every entry pairs a label for the failure message with the number of kinds paid.
        var kinds = ChallengeEvent.PublishedList.Select(r => ($"event {r.id}", Full(r)))
            .Concat(Challenge.PublishedList.Select(r => ($"general {r.id}", Full(r))))
            .Concat(ChallengeDaily.PublishedList.Select(r => ($"daily {r.id}", Kinds(r.take_pkpk, r.take_coin, r.take_toy_id, r.take_attraction_coin,
                r.take_attraction_ticket, r.take_wood, r.take_cloth, r.take_stone, r.take_gum, r.take_iron))))
            .Concat(ChallengeFriend.PublishedList.Select(r => ($"friend {r.id}", Kinds(r.take_pkpk, r.take_coin, r.take_toy_id, r.take_attraction_coin, r.take_attraction_ticket))))
            .Concat(ChallengeArea.PublishedListAllGenerations.Select(r => ($"area {r.id}", Kinds(r.take_pkpk, r.take_coin, r.take_toy_id, r.take_attraction_coin, r.take_attraction_ticket))))
            .Concat(ChallengeFriendTalk.PublishedList.Select(r => ($"conversation {r.friend_talk_id}", Kinds(r.take_pkpk, r.take_coin, r.take_attraction_coin, r.take_attraction_ticket))))
            .Concat(GenerationLocks.PublishedList.Select(r => ($"generation lock {r.id}", Kinds(r.take_pkpk_free))))
            .ToList();
        // Paying nothing fails as well as paying three kinds. A row with coins and wood counts 2
        // and passes; adding stone makes it 3 and fails.
        Assert.All(kinds, k => Assert.True(k.Item2 is 1 or 2, $"{k.Item1} pays {k.Item2} kinds"));
    }

    /// <summary>
    /// Each pair is the bundle followed by the asset inside it. Friend ids are padded to nine
    /// digits, so 10001001 becomes 010001001, and motion numbers to three, so 5 becomes 005. The
    /// flag picks the ending: false gives l, true gives r. Icons sit in the shared "common" bundle,
    /// not in the friend's own.
    /// </summary>
    [Fact]
    public void Friend_asset_names()
    {
        var friend = Friend.GetById(10001001)!;
        Assert.Equal("friend_010001001", friend.GetAssetBundleName());
        Assert.Equal(["friend_010001001", "010001001-detail"], friend.GetDetail1AssetInfo());
        Assert.Equal(["friend_010001001", "010001001-detail2"], friend.GetDetail2AssetInfo());
        Assert.Equal(["common", "010001001-navi"], friend.GetNaviIconAssetInfo());
        Assert.Equal(["common", "010001001-icon"], friend.GetIconAssetInfo());
        Assert.Equal(["friend_010001001", "010001001-005-l"], friend.GetMotionAssetInfo(5, false));
        Assert.Equal(["friend_010001001", "010001001-100-r"], friend.GetMotionAssetInfo(FriendMotionExtend.FriendMotionKindId, true));
        // The extended motion carries only its own number, with no friend id and no padding.
        Assert.Equal(["friend_010001001", "ex_2"], friend.GetMotionExAssetInfo(2));
        Assert.Equal(["friend_000000012", "000000012-005-l"], new FriendEntity { id = 12 }.GetMotionAssetInfo(5, false));
        Assert.Equal(["common", "000000001-icon"], new FriendEntity { id = 1 }.GetIconAssetInfo());
    }

    /// <summary>
    /// Toy ids are padded to four digits and area ids to two. The width is a minimum, so 12345 and
    /// 105 come out whole.
    /// </summary>
    [Fact]
    public void Toy_and_area_asset_names()
    {
        var toy = Toy.GetById(7)!;
        Assert.Equal("toy_0007", toy.GetAssetBundleName());
        Assert.Equal(["toy_0007", "0007-obj"], toy.GetObjectAssetInfo());
        Assert.Equal(["toy_0007", "0007-detail"], toy.GetDetailAssetInfo());
        Assert.Equal(["common", "0007-icon"], toy.GetIconAssetInfo());
        // The topic takes the bare id, 7 and not 0007, unlike the asset names.
        Assert.Equal("ToyArchive.Notice.ShowDetail_7", toy.TopicShowDetail());
        Assert.Equal("toy_12345", new ToyEntity { id = 12345 }.GetAssetBundleName());

        var area = Area.GetById(1)!;
        Assert.Equal("area_01", area.GetAssetBundleName());
        Assert.Equal(["common", "01-view"], area.GetViewAssetInfo());
        Assert.Equal("area_105", new AreaEntity { id = 105 }.GetAssetBundleName());
    }

    [Fact]
    public void Friends_faces_groups_motions_and_status()
    {
        // Each tuple holds face kind, brow, eye and mouth. The numbers differ within a row, so
        // columns read in the wrong order would show up.
        Assert.Equal([(1, 1, 2, 3), (2, 2, 3, 4), (3, 3, 4, 5)],
            FriendFace.GetByFriend(10002001).Take(3).Select(f => (f.friend_face_kind_id, f.brow_no, f.eye_no, f.mouth_no)));
        // An unknown friend gives an empty list, while the lookups of a single row below answer
        // null.
        Assert.Empty(FriendFace.GetByFriend(12345678));
        Assert.Equal([10001002L, 10003001L], FriendGroup.GetById(1)!.friend_ids);
        Assert.Empty(FriendGroup.GetById(3)!.friend_ids);
        Assert.Equal([1, 2], FriendMotionExtend.GetByFriend(10001001).Select(m => m.id));
        Assert.True(FriendMotionExtend.GetById(2)!.toy_visible);
        Assert.Equal("絶滅危惧IB類", Redlist.GetByCode("EN")!.name);
        // Codes are compared exactly, so "en" does not find "EN".
        Assert.Null(Redlist.GetByCode("en"));
        Assert.Equal("分布域の縮小", RedlistCategory.GetByPK("EN", "B1")!.name);
        // Both parts of the key have to match: B1 exists under EN, which does not make it found
        // under VU.
        Assert.Null(RedlistCategory.GetByPK("VU", "B1"));
        Assert.True(Friend.GetById(10003001)!.IsSpecial());
        Assert.DoesNotContain(Friend.PublishedList, f => f.id == 10004001);   // starts next week
    }

    /// <summary>
    /// The label starts after the class (綱) and joins the remaining ranks without spaces. The lion
    /// row stops at its genus (属) and drops the species name, while the tiger row runs on to its
    /// subspecies (亜種). A text with no class, or with 綱 as its very first character, comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("動物界 脊索動物門 哺乳綱 食肉目 ネコ科 ヒョウ属 ライオン", "食肉目ネコ科ヒョウ属")]
    [InlineData("動物界 脊索動物門 哺乳綱 食肉目 ネコ科 ヒョウ属 トラ ベンガルトラ亜種", "食肉目ネコ科ヒョウ属トラベンガルトラ亜種")]
    [InlineData("哺乳綱 食肉目 ネコ科", "食肉目ネコ科")]
    [InlineData("綱 食肉目", "綱 食肉目")]                                 // the class first: unchanged, spaces kept
    [InlineData("動物界 鳥綱 ペンギン目 ペンギン科", "ペンギン目ペンギン科")]   // no genus marker
    [InlineData("動物界 ネコ科", "動物界 ネコ科")]                       // no class
    [InlineData("動物界 哺乳綱 属名", "属名")]                             // the only marker at 0 does not count
    public void Taxonomy_for_the_name_label(string taxonomy, string expected) =>
        Assert.Equal(expected, new FriendEntity { taxonomy = taxonomy }.GetTaxonomyForNameLavel());

    [Fact]
    public void Toy_spots_and_face_kinds()
    {
        Assert.Equal([1, 2, 3], ToySpot.GetByToyId(7).Select(s => s.toy_spot_no));
        Assert.Equal([1, 2, 3], ToySpotFriendFaceKind.GetByPK(7, 3).Select(k => k.friend_face_kind_id));
        // Spots 1, 2 and 3 of toy 7 have one, two and three face kinds, so each spot number
        // appears as often as it has rows.
        Assert.Equal([1, 2, 2, 3, 3, 3], ToySpotFriendFaceKind.GetByToyId(7).Select(k => k.toy_spot_no));
        Assert.Null(ToySpot.GetByPK(7, 4));

        // The spots arrive as 3, 1, 2 and are labelled by animator_params, so the order a, b, c
        // shows that the lookup sorts by spot number and does not rely on the server's order.
        LoadJson("toy_spots", """
            [{"toy_id":5,"toy_spot_no":3,"motion_direction_left":true,"motion_direction_right":false,"shadow_friend":true,"shadow_toy":true,"water":false,"walking":false,"animator_params":"c"},
             {"toy_id":5,"toy_spot_no":1,"motion_direction_left":true,"motion_direction_right":false,"shadow_friend":true,"shadow_toy":true,"water":false,"walking":false,"animator_params":"a"},
             {"toy_id":5,"toy_spot_no":2,"motion_direction_left":true,"motion_direction_right":false,"shadow_friend":true,"shadow_toy":true,"water":false,"walking":false,"animator_params":"b"}]
            """);
        Assert.Equal(["a", "b", "c"], ToySpot.GetByToyId(5).Select(s => s.animator_params));
        Assert.Equal("c", ToySpot.GetByPK(5, 3)!.animator_params);
    }

    [Fact]
    public void Toy_costs_and_rest_kinds()
    {
        var ball = Toy.GetById(1)!;
        Assert.True(ball.CanCraft());
        // Materials come as five amounts in a fixed order, with 0 for those not needed. The ball
        // takes 2 of the first and 1 of the second to craft, and its barter amounts are a separate
        // list.
        Assert.Equal([2, 1, 0, 0, 0], ball.GetNeedMaterials());
        Assert.Equal([1, 0, 0, 0, 0], ball.GetBarterMaterials());
        // A toy can be crafted when at least one cost is above 0. All zeros means that it cannot
        // be crafted, not that it is free.
        Assert.False(Toy.GetById(7)!.CanCraft());                 // every cost 0
        Assert.True(Toy.GetById(8)!.CanCraft());                  // one attraction coin only
        Assert.Equal(1, Toy.GetById(8)!.GetNeedAttractionCoin());
        Assert.True(Toy.GetById(3)!.IsWaterType());
        Assert.True(AreaRest.GetByPK(1, 3)!.IsWaterType());
        // Rest types are compared with case, so "Dirt" is not the "dirt" used in the data.
        Assert.False(new AreaRestEntity { rest_type = "Dirt" }.IsDirtType());
        Assert.Equal([1, 2, 3], AreaRest.GetByArea(1).Select(r => r.rest_no));
    }

    [Fact]
    public void Level_experience()
    {
        // GetNeedExp gives the step into a level and GetNeedExpSum the total up to it. Both are
        // 100 at level 2, and at level 3 the total is 300.
        Assert.Equal(100, PlayerLevelup.GetNeedExp(2));
        Assert.Equal(100, PlayerLevelup.GetNeedExpSum(2));
        Assert.Equal(300, PlayerLevelup.GetNeedExpSum(3));
        // A level outside the table gives 0 instead of throwing, so a caller must not read 0 as
        // "level reached".
        Assert.Equal(0, PlayerLevelup.GetNeedExp(99));
        Assert.Equal(0, PlayerLevelup.GetNeedExpSum(99));
        Assert.Equal(90, FriendLevelup.NeedExpToLevel(10));
        Assert.Equal(450, FriendLevelup.NeedTotalExpToLevel(10));
        Assert.Equal(0, FriendLevelup.NeedExpToLevel(21));
        Assert.Equal(999, Inventory.GetById((long)InventoryID.Wood)!.max_count);
    }

    [Fact]
    public void Areas_by_generation_and_unlock_prices()
    {
        // Area 51 appears only in the list across generations and drops out of the one for
        // generation 3. Unpublished area 4 is in neither, though GetById still finds it.
        Assert.Equal([1, 2, 5, 51], Area.PublishedListAllGenerations.Select(a => a.id));
        Assert.Equal([1, 2, 5], Area.PublishedList(3).Select(a => a.id));
        Assert.NotNull(Area.GetById(4));   // unpublished, still found

        clock.AreaIds = [1];
        Assert.Equal(1000, AreaUnlimit.GetNextCost());
        // Three ids here cost 3000 and the three ids below cost 6000, so the price does not follow
        // from the length of the list alone: 51 is not counted the way 3 is.
        clock.AreaIds = [1, 2, 51];
        Assert.Equal(3000, AreaUnlimit.GetNextCost());
        clock.AreaIds = [1, 2, 3];
        Assert.Equal(6000, AreaUnlimit.GetNextCost());
        // With all five areas there is no further price, and the answer is 0.
        clock.AreaIds = [1, 2, 3, 4, 5];
        Assert.Equal(0, AreaUnlimit.GetNextCost());
    }

    [Fact]
    public void Conversations_by_friend_through_the_map()
    {
        // GetByFriend reads a map that this call builds from the tables, so it has to run again
        // after the friends or their links are reloaded.
        FriendTalk.InitializeFriendMapping();
        Assert.Equal([1], FriendTalk.GetByFriend(10001001)!.Select(t => t.id));   // 3 starts next week
        Assert.Equal([1], FriendTalk.GetByFriend(10001002)!.Select(t => t.id));   // 4 is not published
        Assert.Empty(FriendTalk.GetByFriend(10004001)!);                          // no links: an empty list
        Assert.Null(FriendTalk.GetByFriend(1));                                   // not a friend
        // One second past the seven days. The map keeps conversations that are not yet published,
        // and the publication check happens at each lookup, so conversation 3 appears without a
        // new map.
        clock.Now = Now + 7 * Day + 1;                                            // published since: found without a rebuild
        Assert.Equal([1, 3], FriendTalk.GetByFriend(10001001)!.Select(t => t.id));

        Assert.Equal([10001001, 10001002], FriendTalkFriend.GetByTalk(1).Select(l => l.friend_id));
        var link = FriendTalkFriend.GetByFriend(10002001).Single();
        // The icon name pads the friend id to nine digits, as the asset names do, and the path
        // puts the "icon/" folder in front.
        Assert.Equal(("icon_010002001", "icon/icon_010002001"), (link.GetIconName(), link.GetIconPath()));
        Assert.Equal("0007", new FriendTalkEntity { no = 7 }.No0Filled());
        Assert.Equal("12345", new FriendTalkEntity { no = 12345 }.No0Filled());
        // The call also accepts null and then gives "0000", so a label can be filled without
        // checking for a conversation first.
        Assert.Equal("0000", ((FriendTalkEntity?)null).No0Filled());
    }

    [Fact]
    public void A_friend_twice_in_the_table_fails_the_map_and_keeps_the_old_one()
    {
        FriendTalk.InitializeFriendMapping();
        // The reloaded table holds 10001001 twice and no longer holds 10002001. Finding 10002001
        // at the end can therefore only come from the map built before the failure.
        LoadJson("friends", """[{"id":10001001},{"id":10001001}]""");
        Assert.Throws<InvalidOperationException>(FriendTalk.InitializeFriendMapping);
        Assert.NotNull(FriendTalk.GetByFriend(10002001));
    }

    [Fact]
    public void A_conversation_linked_twice_to_a_friend_is_listed_twice()
    {
        // The same link is given twice. The map does not remove repeats, so conversation 2 is
        // listed once per link; keeping links unique is up to the data.
        LoadJson("friend_talk_friends", """[{"friend_talk_id":2,"friend_id":10002001},{"friend_talk_id":2,"friend_id":10002001}]""");
        FriendTalk.InitializeFriendMapping();
        Assert.Equal([2, 2], FriendTalk.GetByFriend(10002001)!.Select(t => t.id));
    }
}
