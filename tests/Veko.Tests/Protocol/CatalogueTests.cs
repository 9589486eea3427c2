using Brennow.Service.API;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public class CatalogueTests
{
    private static readonly string[] Common = ["app_version", "playerid", "token", "session_token", "master_version"];

    // class, path, topic (null: "Veko.API.Response." + class name), caller fields as "key=value" (ints as digits).
    private static readonly (Type Type, string Path, string? Topic, string Fields)[] Catalogue =
    [
        (typeof(UserRegister), "api/user_register", null, ""),
        (typeof(UserApi), "api/user", null, ""),
        (typeof(ServerUnixtime), "api/server_unixtime", null, ""),
        (typeof(UserOptionSave), "api/user_option_save", null, "bgm=true se=false voice=true push_remote_all_user=true push_local_tavoman_blue=false push_local_tavoman_red=true"),
        (typeof(UserNameChange), "api/user_name_change", null, "name=ねこ"),
        (typeof(DeviceChangeStart), "api/device_change_start", null, ""),
        (typeof(DeviceChangeEnd), "api/device_change_end", null, "playerid=\"123\" device_change_pw=\"4567\""),
        (typeof(Area), "api/user_area", null, "area_id=1 quick_appear=true friend_id=2 friend_motion_kind=3"),
        (typeof(FoodUse), "api/food_use", null, "food_type=tavoman_red settlement_type=pkpk"),
        (typeof(TavomanCast), "api/tavoman_cast", null, "area_id=1"),
        (typeof(UserKirakiraCatch), "api/user_kirakira_catch", null, "ids=[7]"),
        (typeof(UserToyPut), "api/user_toy_put", null, "area_id=1 area_rest_no=2 toy_id=0"),
        (typeof(UserAreaRestToySpotFriendTensionUp), "api/user_area_rest_toy_spot_friend_tension_up", null, "area_id=1 area_rest_no=2 toy_id=3 toy_spot_no=4 friend_id=5 before_coin=6"),
        (typeof(RoNavigation), "api/ro_navigation", null, ""),
        (typeof(UserAreaChange), "api/user_area_change", null, "area_id=2"),
        (typeof(AreaOtherUnlock), "api/user_area_unlimit", null, "area_id=2"),
        (typeof(UserGenerationLockUnlock), "api/user_generation_lock_unlock", null, "generation_lock_id=1"),
        (typeof(ToyBuild), "api/user_toy_build", null, "toy_id=1"),
        (typeof(UserToyBarter), "api/user_toy_barter", null, "toy_id=1 client_toy_count=3"),
        (typeof(UserToyDetail), "api/user_toy_detail", null, "toy_id=1"),
        (typeof(UserToyConfirm), "api/user_toy_newable_disable", "Veko.API.Response.UserToyConfrim", "toy_ids=[1]"),
        (typeof(UserFriendApi), "api/user_friend", null, ""),
        (typeof(UserFriendDetail), "api/user_friend_detail", null, "friend_id=1"),
        (typeof(UserFriendConfrim), "api/user_friend_newable_disable", null, "friend_ids=[1]"),
        (typeof(UserFriendTalkConfirm), "api/user_friend_talk_newable_disable", "Veko.API.Response.UserFriendTalkConfrim", "friend_talk_ids=[1]"),
        (typeof(GachaPull), "api/gacha_pull", null, "gacha_id=1"),
        (typeof(UserGachaHistory), "api/user_gacha_history", null, ""),
        (typeof(UserPresentReceive), "api/user_present_receive", null, "user_present_ids=[1]"),
        (typeof(BarterPkpkToCoin), "api/barter_pkpk_to_coin", null, "use_pkpk=1 take_coin=2 before_pkpk=3 before_coin=4"),
        (typeof(BarterPkpkToAttractionTicket), "api/barter_pkpk_to_attraction_ticket", null, "use_pkpk=1 take_attraction_ticket=2 before_pkpk=3"),
        (typeof(UserPkpkHistory), "api/user_pkpk_history", null, ""),
        (typeof(UserMaterialHistory), "api/user_event_material", null, ""),
        (typeof(UserCoinHistory), "api/user_event_coin", null, ""),
        (typeof(UserAttractionCoinHistory), "api/user_event_attraction_coin", null, ""),
        (typeof(AttractionInit), "api/attraction_init", null, ""),
        (typeof(AttractionStart), "api/attraction_start", null, "user_attraction_play_id=1 ticket_type=ticket friend_id=2"),
        (typeof(AttractionFinish), "api/attraction_finish", null, "user_attraction_play_id=1 score=2 distance=3 damage=4"),
        (typeof(ChallengeRewardComplete), "api/challenge_reward_complete", null, "challenge_id=1"),
        (typeof(ChallengeDailyRewardComplete), "api/challenge_daily_reward_complete", null, "challenge_daily_id=1"),
        (typeof(ChallengeEventRewardComplete), "api/challenge_event_reward_complete", null, "challenge_event_id=1"),
        (typeof(AdMovieReport), "api/ad_movie_report", null, "ad_movie_distributer_id=1 place_code=x status=1"),
        (typeof(ClientReport), "api/client_report", null, "title=t message=m"),
        (typeof(AreaRestoreUnlock), "api/user_area_unlimit", null, "area_id=2"),
        (typeof(Gacha), "api/gacha", null, ""),
#if VEKO_DEBUG
        (typeof(DevelopUserPresentSend), "api/develop_user_present_send", null, "comment=c take_coin=5"),
        (typeof(DevelopUserInventoryAdd), "api/develop_user_inventory_add", null, "coin=5"),
        (typeof(DevelopUserExp), "api/develop_user_exp", null, "exp=5"),
        (typeof(DevelopUserFriendExp), "api/develop_user_friend_exp", null, "friend_id=1 exp=5"),
        (typeof(DevelopUserFriendFill), "api/develop_user_friend_fill", null, ""),
        (typeof(DevelopUserFriendMotionExtendFill), "api/develop_user_friend_motion_extend_fill", null, ""),
        (typeof(DevelopNavigationFriend), "api/develop_navigation_friend", null, "friend_id=1"),
        (typeof(DevelopUserAreaReset), "api/develop_user_area_reset", null, ""),
        (typeof(DevelopUserChallengeReset), "api/develop_user_challenge_reset", null, ""),
        (typeof(DevelopAttractionRankingReset), "api/develop_attraction_ranking_reset", null, ""),
        (typeof(DevelopUserAttractionRankingReset), "api/develop_user_attraction_ranking_reset", null, ""),
        (typeof(DevelopUserAttractionTicketRecover), "api/develop_user_attraction_ticket_recover", null, ""),
        (typeof(HttpStatus), "develop/http-status/503", null, "http_status=503"),
#endif
    ];

    // Classes whose bodies are not "caller fields + common fields": checked by their own tests below.
    private static readonly Type[] OwnBodies = [typeof(Init), typeof(UserLogin), typeof(UserRegister), typeof(DeviceChangeEnd)];

    [Fact]
    public void Every_request_class_has_its_method_path_topic_and_body()
    {
        using var identity = new IdentityScope(userId: 42, token: "tok", session: "s", master: "m");
        foreach (var (type, path, topic, fields) in Catalogue)
        {
            var caller = ParseFields(fields);
            var api = Build(type, caller);
            Assert.True(api.method == Method.POST, type.Name);
            Assert.Equal(path, api.endPoint);
            Assert.Equal(topic ?? "Veko.API.Response." + type.Name, api.responseTopic);
            Assert.Equal("playerid=42", api.ForceURLParameter());
            if (OwnBodies.Contains(type))
                continue;
            Assert.Equal(caller.Keys.Union(Common).Order(), api.requestData!.Keys.Order());
            foreach (var (key, value) in caller.Where(c => c.Key != "playerid"))
                Assert.Equal(value, api.requestData[key]);
            Assert.Equal(42L, api.requestData["playerid"]);
        }
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void The_table_names_every_request_class()
    {
        var listed = Catalogue.Select(c => c.Type).Append(typeof(Init)).Append(typeof(UserLogin))
#if VEKO_DEBUG
            .Append(typeof(Echo))
#endif
            .ToHashSet();
        var declared = typeof(VekoAPIBase).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(VekoAPIBase)) && !t.IsAbstract).ToHashSet();
        Assert.Empty(declared.Except(listed).Select(t => t.Name));
        Assert.Empty(listed.Except(declared).Select(t => t.Name));
    }

    [Fact]
    public void Register_and_device_change_end_add_only_the_app_version()
    {
        using var identity = new IdentityScope(userId: 0, token: "", session: "s", master: "m");
        Assert.Equal(["app_version", "device_uid"], APIFactory<UserRegister>.Build().requestData!.Keys);
        var end = APIFactory<DeviceChangeEnd>.Build(new() { ["playerid"] = "123", ["device_change_pw"] = "4567" });
        Assert.Equal(["playerid", "device_change_pw", "app_version"], end.requestData!.Keys);
        Assert.Equal("123", end.requestData["playerid"]);
        Assert.Equal("playerid=0", end.ForceURLParameter());
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void Init_is_a_get_of_the_versioned_path_with_only_the_app_version()
    {
        using var identity = new IdentityScope(userId: 42, token: "t", session: "s", master: "m");
        var init = APIFactory<Init>.Build();
        Assert.Equal(Method.GET, init.method);
        Assert.Equal(["app_version"], init.requestData!.Keys);
        Assert.Equal("Veko.API.Response.Init", init.responseTopic);
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Theory]
    [InlineData(99L)]
    [InlineData(600L)]
    [InlineData("503")]
    [InlineData(5.0)]
    public void HttpStatus_accepts_only_an_integer_100_to_599(object status)
    {
        Assert.Throws<ArgumentException>(() => APIFactory<HttpStatus>.Build(new() { ["http_status"] = status }));
    }

    [Fact]
    public void HttpStatus_reads_no_answer_body()
    {
        var api = APIFactory<HttpStatus>.Build(new() { ["http_status"] = 100 });
        Assert.Equal("develop/http-status/100", api.endPoint);
        Assert.Empty(api.ToResponseData([]));
    }

    [Fact]
    public void Echo_sends_the_prepared_object_on_its_chosen_answer_topic()
    {
        var api = APIFactory<Echo>.Build(new()
        {
            ["json"] = "{\"responseTopic\":\"Veko.API.Response.Test\",\"events\":{\"start\":[]}}",
        });
        Assert.Equal("Veko.API.Response.Test", api.responseTopic);
        Assert.Equal(["events"], api.requestData!.Keys);
    }

    [Theory]
    [InlineData("{\"responseTopic\":\"API.Request.Resume\"}")]
    [InlineData("{\"responseTopic\":\"Veko.API.Response.\"}")]
    [InlineData("{\"responseTopic\":5}")]
    [InlineData("{}")]
    [InlineData("[1]")]
    public void Echo_refuses_a_topic_outside_the_answer_topics(string json)
    {
        Assert.Throws<ArgumentException>(() => APIFactory<Echo>.Build(new() { ["json"] = json }));
    }
#endif

    private static APIBase Build(Type type, Dictionary<string, object?> fields)
    {
        var api = (APIBase)Activator.CreateInstance(type)!;
        api.Setup(fields);
        return api;
    }

    private static Dictionary<string, object?> ParseFields(string fields)
    {
        var result = new Dictionary<string, object?>();
        foreach (var pair in fields.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, text) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            result[key] = text switch
            {
                "true" => true,
                "false" => false,
                _ when text.StartsWith('[') => text.Trim('[', ']').Split(',').Select(s => (object?)long.Parse(s)).ToList(),
                _ when text.StartsWith('"') => text.Trim('"'),
                _ when long.TryParse(text, out var n) => n,
                _ => text,
            };
        }
        return result;
    }
}
