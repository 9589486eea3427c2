/*
 * Drives the request facade end to end: ApiUtil.Request hands a request to the queue on
 * "API.Request.Start", the local server answers, and the answer comes back on the request class's
 * response topic. The facade then merges it into DataCache, calls the callback and publishes an
 * end notice. Nothing is delivered until a test runs frames, so state checked straight after a
 * request is the state before its answer. Server faults are armed before the request they should
 * affect. The cache, the message bus and the facade are reached through statics, so each test
 * starts and disposes its own ApiWorld.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Brennow.Service.API;
using Tellun;
using Veko.LocalServer.Faults;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Api;

/// <summary>The request facade's rules, each against the local server with a logged-in player.</summary>
public sealed class RequestFacadeTests : IAsyncLifetime
{
    /// <summary>
    /// Limits a fault to the endpoint of UserApi, so that requests to other endpoints do not use it
    /// up.
    /// </summary>
    private const string UserEndpoint = "api/user";
    private ApiWorld world = null!;

    /// <summary>
    /// Registration and login publish topics of their own. The record is cleared after them, so
    /// that a search for an end notice finds only what the test itself caused.
    /// </summary>
    public async Task InitializeAsync()
    {
        world = await ApiWorld.StartAsync();
        world.RegisterAndLogIn();
        world.Bus.Clear();
    }

    /// <summary>
    /// The flag is static and one test switches it on. Resetting it here also covers the case where
    /// an assertion fails halfway through that test.
    /// </summary>
    public async Task DisposeAsync()
    {
        GameContext.backGroundFrameOn = false;
        await world.DisposeAsync();
    }

    /// <summary>Marks the next answer of the player-record endpoint, so a test can tell answers apart.</summary>
    private void MarkNextUserAnswer(long mark) =>
        world.Server.Faults.Arm(ServerFault.Rewrite(answer => answer["datas"]!["mark"] = mark, UserEndpoint));

    /// <summary>
    /// Casting from object unboxes, which needs the exact type: a mark stored as an int would
    /// throw. That is why the hand-made answers further down write 10L and not 10.
    /// </summary>
    private static long Mark(ResponseParser parser) => (long)parser.datas["mark"]!;

    /// <summary>
    /// Collects each request at the moment it is handed to the queue, so its fields can be read
    /// without running a frame. It has to be called before the requests are made, as earlier ones
    /// are not seen.
    /// </summary>
    private List<APIBase> CaptureHandedRequests()
    {
        var handed = new List<APIBase>();
        new Subscriber().Subscribe<APIBase>("API.Request.Start", handed.Add);
        return handed;
    }

    [Fact]
    public void Two_pending_requests_of_one_class_each_get_their_own_answer_in_order()
    {
        // Each armed fault serves one answer, in the order of arming, so the first answer carries
        // mark 1 and the second mark 2.
        MarkNextUserAnswer(1);
        MarkNextUserAnswer(2);
        // Counted before the requests are made, so the comparison at the end shows whether any
        // answer left a subscription behind.
        int subscriptions = Deliver.Instance.LiveSubscriptionCount;
        var got = new List<(int Caller, long Mark, User? Cached)>();
        ApiUtil.Request<UserApi>(null, p => got.Add((1, Mark(p), DataCache.User)));
        ApiUtil.Request<UserApi>(null, p => got.Add((2, Mark(p), DataCache.User)));
        Assert.Equal(2, world.Facade.pendingCount);
        // Waits for the end notices as well as the callbacks, so the checks below see both
        // deliveries completed and not one still under way.
        world.RunUntil(() => got.Count == 2 && world.Bus.Count(e => e.StartsWith("Veko.API.Notice.RequestEnd", StringComparison.Ordinal)) == 2, "two answers");

        Assert.Equal([(1, 1L), (2, 2L)], got.Select(g => (g.Caller, g.Mark)));
        // Each answer puts a new User object into the cache before its callback runs. The first
        // caller therefore saw another object than the second, and the second's is the one that
        // stays.
        Assert.NotSame(got[0].Cached, got[1].Cached);
        Assert.Same(got[1].Cached, DataCache.User);
        Assert.Equal(0, world.Facade.pendingCount);
        // A few more frames give a wrongly repeated callback the chance to show itself.
        world.Host.Step(3);
        Assert.Equal(2, got.Count);
        // Each answer's subscription ended with its delivery.
        Assert.Equal(subscriptions, Deliver.Instance.LiveSubscriptionCount);
    }

    [Fact]
    public void A_request_of_the_same_class_made_in_a_callback_gets_its_own_answer()
    {
        MarkNextUserAnswer(1);
        MarkNextUserAnswer(2);
        var marks = new List<long>();
        ApiUtil.Request<UserApi>(null, first =>
        {
            // The second request is made while the first answer is still being delivered. If that
            // answer were matched to the new request too, the marks would read 1, 1 and not 1, 2.
            marks.Add(Mark(first));
            ApiUtil.Request<UserApi>(null, second => marks.Add(Mark(second)));
        });
        world.RunUntil(() => marks.Count == 2, "both answers");
        Assert.Equal([1L, 2], marks);
    }

    [Fact]
    public void Null_fields_send_only_the_common_fields_and_later_changes_to_the_fields_do_not_reach_the_request()
    {
        var handed = CaptureHandedRequests();
        var fields = new Dictionary<string, object?> { ["name"] = "ぴよ" };
        ApiUtil.Request<UserApi>(null, null);
        ApiUtil.Request<UserNameChange>(fields, null);
        // The dictionary is changed after the request was made but before any frame has run. The
        // request still holds the old name and no extra key, so it works on its own copy of the
        // fields.
        fields["name"] = "changed";
        fields["extra"] = 1;

        Assert.Equal(["app_version", "playerid", "token", "session_token", "master_version"], handed[0].requestData!.Keys);
        Assert.Equal("ぴよ", handed[1].requestData!["name"]);
        Assert.False(handed[1].requestData!.ContainsKey("extra"));
        // The session token is filled in from the cache, not by the caller.
        Assert.Equal(DataCache.SessionToken, handed[1].requestData!["session_token"]);
    }

    [Fact]
    public void A_null_callback_still_merges_the_answer_and_sends_the_end_notice()
    {
        // The merge is seen by identity: a new User object with the same playerid means the answer
        // was taken in for the same player.
        var before = DataCache.User;
        ApiUtil.Request<UserApi>(null, null);
        world.RunUntil(() => world.Bus.Contains("Veko.API.Notice.RequestEnd|Veko.API.Response.UserApi"), "end notice");
        Assert.NotSame(before, DataCache.User);
        Assert.Equal(before!.playerid, DataCache.User!.playerid);
    }

    [Fact]
    public void A_waiting_routine_without_callback_goes_on_after_the_merge()
    {
        // Null until the routine goes on, so this variable is both the signal that it resumed and
        // the cached user it saw at that moment.
        User? seen = null;
        var before = DataCache.User;
        IEnumerator Wait()
        {
            yield return ApiUtil.RequestAsync<UserApi>(null, null);
            seen = DataCache.User;
        }
        new Engine.GameObject("waiter").AddComponent<ApiWorld.RoutineRunner>().Run(Wait());
        world.RunUntil(() => seen is not null, "routine resumed");
        Assert.NotSame(before, seen);
        Assert.Same(DataCache.User, seen);
    }

    [Fact]
    public void The_connecting_animation_follows_the_first_request_the_quiet_requests_and_the_background_frame()
    {
        // The fixture's own requests were the first; the facade starts over for this check.
        ApiUtilService.ShutDown();
        // Starting up alone does not create the animation object. Initialize has to run as a
        // routine over several frames, and Connecting cannot be read before it has finished.
        ApiUtilService.StartUp();
        var runner = new Engine.GameObject("init").AddComponent<ApiWorld.RoutineRunner>();
        runner.Run(ApiUtil.Initialize());
        world.RunUntil(() => ApiUtilService.instance!.isInitialized, "initialized");

        // The first request after set-up shows nothing; the name change after it does.
        // UserKirakiraCatch is a quiet request and hides an animation already showing. No frames
        // run between these calls, so no answer can be what hides it.
        ApiUtil.Request<UserApi>(null, null);
        Assert.False(world.Connecting);
        ApiUtil.Request<UserNameChange>(null, null);
        Assert.True(world.Connecting);
        ApiUtil.Request<UserKirakiraCatch>(null, null);
        Assert.False(world.Connecting);
        ApiUtil.Request<UserNameChange>(null, null);
        Assert.True(world.Connecting);
        // The request class is a type argument and must be known at compile time, so the names are
        // mapped to calls by hand. The name change at the end of each round shows the animation
        // again; without it the next quiet request would find it hidden already and prove nothing.
        foreach (string quiet in new[] { "ServerUnixtime", "AttractionFinish" })
        {
            if (quiet == "ServerUnixtime") ApiUtil.Request<ServerUnixtime>(null, null);
            else ApiUtil.Request<AttractionFinish>(null, null);
            Assert.False(world.Connecting);
            ApiUtil.Request<UserNameChange>(null, null);
        }

        // While the background frame is on, a request leaves the animation as it is, which is
        // tried from both sides: a quiet request does not hide a visible one, and a name change
        // does not show a hidden one. The flag is switched off in between only to get the
        // animation hidden.
        GameContext.backGroundFrameOn = true;
        ApiUtil.Request<UserKirakiraCatch>(null, null);
        Assert.True(world.Connecting);
        GameContext.backGroundFrameOn = false;
        ApiUtil.Request<UserKirakiraCatch>(null, null);
        GameContext.backGroundFrameOn = true;
        ApiUtil.Request<UserNameChange>(null, null);
        Assert.False(world.Connecting);

        Publisher.Publish("API.Error.Other", "x");
        Assert.False(world.Connecting);
        // The animation has to be visible again before the maintenance error is published, or its
        // hiding could not be seen.
        GameContext.backGroundFrameOn = false;
        ApiUtil.Request<UserNameChange>(null, null);
        Assert.True(world.Connecting);
        Publisher.Publish("Veko.API.Error.Maintenance", "x");
        Assert.False(world.Connecting);
    }

    [Fact]
    public void The_first_answer_handled_hides_the_animation_and_requests_before_its_set_up_show_nothing()
    {
        // The fixture's login already used up the first request that shows nothing, so this one
        // shows the animation at once.
        ApiUtil.Request<Init>(null, null);
        Assert.True(world.Connecting);
        world.RunUntil(() => world.Bus.Contains("Veko.API.Notice.RequestEnd|Veko.API.Response.Init"), "answer");
        Assert.False(world.Connecting);

        // Here Initialize is left out on purpose: requests made before set-up have to get by
        // without an animation object.
        ApiUtilService.ShutDown();
        ApiUtilService.StartUp();
        ApiUtil.Request<UserApi>(null, null);
        ApiUtil.Request<UserNameChange>(null, null);
        Assert.Null(ApiUtilService.instance!.connectingObj);
    }

    [Theory]
    [InlineData("maintenance", "Veko.API.Error.Maintenance")]
    [InlineData("force-reload", "Veko.API.Error.ForceReload")]
    [InlineData("force-reload-for-device-change", "Veko.API.Error.ForceReload")]
    public void A_blocking_event_leaves_the_callback_uncalled_hides_the_animation_and_keeps_the_routine_waiting(string kind, string error)
    {
        // The fault names no endpoint, so it meets the next answer, that of Init. Its text becomes
        // the payload of the error topic, which the bus records as "topic|text".
        world.Server.Faults.Arm(ServerFault.WithEvent(kind, "直しています"));
        bool called = false;
        bool resumed = false;
        IEnumerator Wait()
        {
            yield return ApiUtil.RequestAsync<Init>(null, _ => called = true);
            resumed = true;
        }
        new Engine.GameObject("waiter").AddComponent<ApiWorld.RoutineRunner>().Run(Wait());
        Assert.True(world.Connecting);
        world.RunUntil(() => world.Bus.Contains(error + "|直しています"), kind);
        // The extra frames would let a late callback or a resumed routine appear before the checks
        // that neither happened.
        world.Host.Step(10);

        Assert.False(called);
        Assert.False(resumed);
        Assert.False(world.Connecting);
        Assert.True(Brennow.Service.APIService.isSuspended);
        Assert.DoesNotContain("Veko.API.Notice.RequestEnd|Veko.API.Response.Init", world.Bus);
        // The blocked request is not dropped: it stays pending and the queue stays suspended,
        // which is why the waiting routine never gets past its yield.
        Assert.Equal(1, world.Facade.pendingCount);
    }

    [Fact]
    public void Answers_published_without_their_request_go_to_the_oldest_pending_request_of_the_topic()
    {
        // With the queue suspended no server answer can mix with the ones published by hand. Those
        // are bare dictionaries that name no request, so they are matched by topic, oldest request
        // first: 10 goes to caller 1, 20 to caller 2, and 30 finds nobody waiting and is ignored.
        Publisher.Publish("API.Request.Suspend");
        var marks = new List<(int Caller, long Mark)>();
        ApiUtil.Request<UserApi>(null, p => marks.Add((1, Mark(p))));
        ApiUtil.Request<UserApi>(null, p => marks.Add((2, Mark(p))));
        Publisher.Publish("Veko.API.Response.UserApi", new Dictionary<string, object?> { ["datas"] = new Dictionary<string, object?> { ["mark"] = 10L } });
        Publisher.Publish("Veko.API.Response.UserApi", new Dictionary<string, object?> { ["datas"] = new Dictionary<string, object?> { ["mark"] = 20L } });
        Publisher.Publish("Veko.API.Response.UserApi", new Dictionary<string, object?> { ["datas"] = new Dictionary<string, object?> { ["mark"] = 30L } });
        Assert.Equal([(1, 10L), (2, 20L)], marks);
        Assert.Equal(0, world.Facade.pendingCount);
    }

    [Fact]
    public void A_device_change_reload_merges_its_answer_without_a_callback()
    {
        world.Server.Faults.Arm(ServerFault.WithEvent("force-reload-for-device-change", endpoint: UserEndpoint));
        var before = DataCache.User;
        bool called = false;
        ApiUtil.Request<UserApi>(null, _ => called = true);
        // The test arms no message text, so it looks for the topic by its beginning, whatever
        // payload follows. The callback is skipped as with the other blocking events, yet the
        // player record is replaced.
        world.RunUntil(() => world.Bus.Any(e => e.StartsWith("Veko.API.Error.ForceReload", StringComparison.Ordinal)), "reload");
        Assert.False(called);
        Assert.NotSame(before, DataCache.User);
        Assert.Equal(before!.playerid, DataCache.User!.playerid);
    }

    [Fact]
    public void Requests_pending_at_a_shut_down_are_never_called_back_and_none_are_made_while_it_is_down()
    {
        bool called = false;
        ApiUtil.Request<UserApi>(null, _ => called = true);
        ApiUtilService.ShutDown();
        // The request is already with the queue when the facade goes down. Waiting until the queue
        // is idle makes sure the answer did arrive, so the silence checked below is not merely an
        // answer still on its way.
        world.RunUntil(() => !Brennow.Service.APIService.isRunning, "answer taken by the queue");
        world.Host.Step(2);

        Assert.False(called);
        Assert.DoesNotContain(world.Bus, e => e.StartsWith("Veko.API.Notice.RequestEnd", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => ApiUtil.Request<UserApi>(null, null));
    }

    /// <summary>
    /// The first two cases keep toy 1 valid and break only toy 2, so a merge that stored toys while
    /// reading them would be caught with half the list changed. The third breaks the clock, outside
    /// the toy list.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> MalformedUserAnswers => new()
    {
        { "missing count", datas => datas["user_toys"] = new JsonArray(Toy(1, 2), new JsonObject { ["toy_id"] = 2, ["newable"] = false }) },
        { "text for a number", datas => datas["user_toys"] = new JsonArray(Toy(1, 2), new JsonObject { ["toy_id"] = "2", ["count"] = 1, ["newable"] = false }) },
        { "text for the clock", datas => datas["server_unixtime"] = "1700000100" },
    };

    private static JsonObject Toy(long id, long count) => new() { ["toy_id"] = id, ["count"] = count, ["newable"] = false };

    [Theory]
    [MemberData(nameof(MalformedUserAnswers))]
    public void A_malformed_answer_reaches_the_error_hook_and_nothing_of_it_is_merged(string name, Action<JsonObject> spoil)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        world.Server.Faults.Arm(ServerFault.Rewrite(answer =>
        {
            var datas = (JsonObject)answer["datas"]!;
            ((JsonObject)datas["user"]!)["coin"] = 424242;
            // Coin and session token get valid but different values next to the broken one. If the
            // merge took over anything before noticing the error, one of them would show up in the
            // cache.
            datas["session_token"] = "other";
            spoil(datas);
        }, UserEndpoint));
        var user = DataCache.User;
        string? session = DataCache.SessionToken;
        long clock = DataCache.serverUnixTime;
        // The toys are copied out as plain values, because a merge could change the cached objects
        // in place and a kept reference would change along with them.
        var toys = DataCache.UserToyDict.Values.Select(t => (t.toy_id, t.count)).ToList();
        bool called = false;

        ApiUtil.Request<UserApi>(null, _ => called = true);
        // The failure is thrown to no caller; it surfaces as an exception entry in the engine log,
        // so that is what the test waits for.
        world.RunUntil(() => world.Exceptions.Any(), "error logged");
        world.Host.Step(5);

        Assert.Contains(nameof(MalformedAnswerException), world.Exceptions.First());
        Assert.False(called);
        Assert.DoesNotContain(world.Bus, e => e.StartsWith("Veko.API.Notice.RequestEnd", StringComparison.Ordinal));
        Assert.Same(user, DataCache.User);
        Assert.Equal(session, DataCache.SessionToken);
        Assert.Equal(clock, DataCache.serverUnixTime);
        Assert.Equal(toys, DataCache.UserToyDict.Values.Select(t => (t.toy_id, t.count)).ToList());
    }
}
