#if VEKO_DEBUG
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.Attraction;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Bus;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Debug;

[Collection(BusCollection.Name)]
public sealed class DebugWidgetTests : IDisposable
{
    private readonly ModalWorld world = new(startService: false);

    public void Dispose()
    {
        ApiUtilService.ShutDown();
        Time.timeScale = 1;
        Array.Clear(GameContext.friendExistsBeforeAppear);
        world.Dispose();
    }

    [Fact]
    public void The_game_speed_steps_by_one_between_a_tenth_and_four()
    {
        var modal = new GameObject("menu").AddComponent<AttractionDebugMenuModal>();
        modal.timeScaleText = new GameObject("speed", typeof(RectTransform)).AddComponent<Text>();
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            modal.AddTimeScale(1);
            shown.Add(modal.timeScaleText.text!);
        }
        Assert.Equal(["x2.0", "x3.0", "x4.0", "x4.0"], shown);

        Time.timeScale = 1;
        modal.AddTimeScale(-1);
        Assert.Equal(("x0.1", 0.1f), (modal.timeScaleText.text, Time.timeScale));
    }

    private DebugCameraHandler Surface(float size)
    {
        var camera = new GameObject("debug camera").AddComponent<Camera>();
        camera.orthographicSize = size;
        var surface = new GameObject("surface").AddComponent<DebugCameraHandler>();
        surface.camera = camera;
        return surface;
    }

    [Fact]
    public void One_finger_moves_the_view_against_the_drag_and_two_fingers_zoom_within_the_limits()
    {
        var drag = Surface(667);
        drag.Press(0, new Vector2(100, 100));
        drag.Move(0, new Vector2(110, 100), new Vector2(10, 0));
        world.Host.Step();
        Assert.Equal(-10, drag.camera!.transform.position.X, 3);

        var pinch = Surface(667);
        pinch.ChangeOrthographicSize(300, 1000);
        pinch.Press(0, new Vector2(0, 0));
        pinch.Press(1, new Vector2(100, 0));
        world.Host.Step();  // the first frame of a pinch only measures
        pinch.Move(1, new Vector2(80, 0), new Vector2(-20, 0));
        world.Host.Step();
        Assert.Equal(687, pinch.camera!.orthographicSize, 3);
    }

    private static Dictionary<string, object?> Rest(long restNo, long toyId, params long[] friends) => new()
    {
        ["rest_no"] = restNo,
        ["toy_id"] = toyId,
        ["toy_spots"] = friends.Select((f, i) => (object?)new Dictionary<string, object?>
        {
            ["toy_spot_no"] = (long)(i + 1), ["friend_id"] = f, ["friend_motion_kind_id"] = 1L,
            ["friend_motion_extend_id"] = 0L, ["friend_motion_direction"] = "right", ["visible_end_last_sec"] = 600L,
        }).ToList(),
    };

    private static void GiveArea(long maxFriend, params Dictionary<string, object?>[] rests)
    {
        var area = new UserArea(new Dictionary<string, object?> { ["area_id"] = 1L, ["area_rests"] = rests.Cast<object?>().ToList() });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["config"] = new ServerConfig(new Dictionary<string, object?> { ["user_area_max_friend"] = maxFriend }),
            ["user_areas"] = new Dictionary<long, UserArea> { [1] = area },
        }, null);
    }

    // Runs the quick appear on area 1 and returns the fields of the area request it sent.
    private List<Dictionary<string, object?>> QuickAppear()
    {
        var button = new GameObject("quick appear").AddComponent<DebugButtonFriendAppear>();
        button.areaId = 1;
        ApiUtilService.StartUp();
        var sent = new List<Dictionary<string, object?>>();
        using var requests = new Tellun.Subscriber();
        requests.Subscribe<Brennow.Service.API.APIBase>("API.Request.Start", r => sent.Add(new(r.requestData!)));
        button.FriendAppearWork();
        world.Host.Step();
        return sent;
    }

    [Fact]
    public void The_quick_appear_notes_the_friends_already_on_the_toys_before_it_asks()
    {
        Array.Fill(GameContext.friendExistsBeforeAppear, 9L);
        GiveArea(8, Rest(1, 3, 101, 0), Rest(2, 0), Rest(3, 7, 205));

        var sent = QuickAppear();

        Assert.Equal([101L, 205L, 0, 0, 0, 0, 0, 0, 0, 9], GameContext.friendExistsBeforeAppear.Take(10));
        Assert.Equal(true, Assert.Single(sent)["quick_appear"]);
    }

    [Fact]
    public void The_quick_appear_stays_inside_its_snapshot_with_more_friends_than_it_holds()
    {
        GiveArea(60, Enumerable.Range(0, 20).Select(r => Rest(r + 1, 1, 1000 + r * 3, 1001 + r * 3, 1002 + r * 3)).ToArray());

        Assert.Single(QuickAppear());

        Assert.Equal(Enumerable.Range(1000, 51).Select(i => (long)i), GameContext.friendExistsBeforeAppear);
    }

    [Fact]
    public void The_park_debugger_rescales_toys_and_friends_keeping_the_facing()
    {
        var area = new GameObject("Area");
        var toy = new GameObject("toy").AddComponent<Veko.Main.ToyController>();
        toy.transform.SetParent(area.transform, false);
        var friend = new GameObject("friend").AddComponent<Veko.Main.FriendController>();
        friend.transform.SetParent(toy.transform, false);
        friend.transform.localScale = new Vector3(-0.6f, 0.6f, 1);
        var debugger = new GameObject("debugger").AddComponent<MainSceneDebugger>();

        world.Host.RunUntil(() => friend.transform.localScale.Y == 1, 5, "the 90th frame");
        Assert.Equal(new Vector3(-1, 1, 0), friend.transform.localScale);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0), toy.transform.localScale);

        var label = new GameObject("rate", typeof(RectTransform)).AddComponent<Text>();
        debugger.ChangeScaleUpForToys(label.gameObject);
        Assert.Equal("x0.62", label.text);
        Assert.Equal(0.62f, toy.transform.localScale.X, 4);
    }
}
#endif
