using System.Numerics;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;
using Master;
using Veko.Service.API.Model;

namespace Veko.Showcases;

/// <summary>
/// Start scenes that show one app service on its own, for looking at it and for window tests:
/// a friend's talk in the guide's speech box with its record panel, and the background frame in
/// front with a download under way.
/// </summary>
public static class ServiceDemos
{
    public static void Register()
    {
        SceneManager.Register(ServiceDemoLayout.NavigationScene, BuildNavigation);
        SceneManager.Register(ServiceDemoLayout.FrameScene, BuildFrame);
    }

    private static void BuildPark()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = Screen.height / 2f;
        camera.backgroundColor = ServiceDemoLayout.SceneBackground;
        var toy = new GameObject("Toy").AddComponent<SpriteRenderer>();
        toy.spriteName = "toy_001";
        toy.size = new Vector2(220, 220);
        toy.transform.position = new Vector3(-150, 250, 0);
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static void BuildNavigation(Scene scene)
    {
        BuildPark();
        // No bundles here: the face icon is the placeholder of its asset name.
        Veko.UI.ImageAsync.PictureLoader = (_, asset) => new PlaceholderPictureLoad(asset);
        new Friend().Initialize(new List<FriendEntity>
        {
            new() { id = ServiceDemoLayout.FriendId, name = ServiceDemoLayout.FriendName, categoryid = 1, taxonomy = "哺乳綱ネコ目ネコ科サーバル属", generation_id = 0 },
        });
        new Master.FriendLevelup().Initialize(new List<FriendLevelupEntity> { new() { level = 2, exp = 100, total_exp = 100 }, new() { level = 3, exp = 200, total_exp = 300 } });
        var models = new Dictionary<string, object?>
        {
            ["server_unixtime"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["config"] = new ServerConfig(new Dictionary<string, object?>
            {
                ["user_area_rest_toy_spot_friend_tension_up_coin"] = ServiceDemoLayout.StayPrice,
                ["user_area_rest_toy_spot_friend_tension_up_max_min"] = 20L,
            }),
            ["user"] = new User(Json("""{"playerid":1,"name":"みどり","coin":5000,"last_accessed_area_id":1}""")),
            ["user_friends"] = new Dictionary<long, UserFriend>
            {
                [ServiceDemoLayout.FriendId] = new(Json("""{"friend_id":10001001,"level":2,"exp":150,"newable":false,"total_appeared":7,"appeared_toy_count":1}""")),
            },
            ["user_areas"] = new Dictionary<long, UserArea>
            {
                [1] = new(Json("""
                    {"area_id":1,"area_rests":[{"rest_no":1,"toy_id":7,"toy_spots":[{"toy_id":7,"toy_spot_no":1,"friend_id":10001001,
                     "friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":600,"tension_up":true}]}]}
                    """)),
            },
        };
        DataCache.UpdateCache(new Dictionary<string, object?>(), models, null);
        GameContext.tutorialProgress = GameContext.TP.Finished;
        new GameObject("Talk").AddComponent<NavigationDemoTalk>();
    }

    private static void BuildFrame(Scene scene)
    {
        BuildPark();
        new GameObject("Download").AddComponent<FrameDemoDownload>();
    }

    private static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)Brennow.Conversion.Json.Decode(text)!;

    /// <summary>Keeps the friend's talk up: starts it again on the frame after it has closed.</summary>
    private sealed class NavigationDemoTalk : Behaviour
    {
        private bool again;

        protected override void Start()
        {
            NavigationModalService.StartUp();
            // The closed notice comes while the box still counts as shown, when a new start would be dropped.
            this.Subscribe<string>(Veko.Service.Topic.NavigationModal.Notice.Closed, _ => again = true);
            Talk();
        }

        protected override void Update()
        {
            if (!again || NavigationModalService.isNavigationModalOpened) return;
            again = false;
            Talk();
        }

        private void Talk() => this.Publish(Veko.Service.Topic.NavigationModal.Request.Start,
            Veko.Service.Topic.NavigationModal.CallPhase.Habitory, ServiceDemoLayout.FriendId, ServiceDemoLayout.Pages.ToList());
    }

    /// <summary>Brings the frame to the front once it is set up and shows the download at a fixed share.</summary>
    private sealed class FrameDemoDownload : Behaviour
    {
        protected override void Start()
        {
            BackGroundFrameService.StartUp();
            StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            while (!BackGroundFrameService.isAliveFlag) yield return null;
            this.Publish(Veko.Service.Topic.BackGroundFrame.Request.CanvasSetActive, true);
            this.Publish(Veko.Service.Topic.BackGroundFrame.Request.DepthFront, FrontType.LoadingNormal);
            this.Publish(Veko.Service.Topic.BackGroundFrame.Request.ProgressBarOn, ServiceDemoLayout.Progress);
        }
    }
}
