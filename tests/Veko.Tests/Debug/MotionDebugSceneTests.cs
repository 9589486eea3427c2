#if VEKO_DEBUG
using System.Numerics;
using AssetBundles.Manager;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Master;
using Veko.Tests.Bus;
using Veko.Tests.Services;

namespace Veko.Tests.Debug;

/// <summary>The motion debug scene, from its description, with figures from a stand-in loader.</summary>
[Collection(BusCollection.Name)]
public sealed class MotionDebugSceneTests : IDisposable
{
    private readonly Func<string, string, Type, AssetBundleLoadAssetOperation?> previousLoader = MotionDebugController.Loader;
    private readonly List<string> asked = [];
    private readonly List<string> logged = [];
    private readonly HeadlessHost host;
    private readonly MotionDebugController scene;
    private readonly IReadOnlyList<ToyEntity>? toys = Holder<ToyEntity>.List;
    private readonly IReadOnlyList<ToySpotEntity>? spots = Holder<ToySpotEntity>.List;
    private readonly IReadOnlyList<FriendEntity>? friends = Holder<FriendEntity>.List;
    private readonly IReadOnlyList<FriendFaceEntity>? faces = Holder<FriendFaceEntity>.List;
    private readonly IReadOnlyList<FriendMotionExtendEntity>? motions = Holder<FriendMotionExtendEntity>.List;

    /// <summary>When set, friend motions come as pictures only, as the local server's bundles carry them.</summary>
    private bool picturesOnly;

    public MotionDebugSceneTests()
    {
        new Toy().Initialize([new ToyEntity { id = 1, name = "ボール" }, new ToyEntity { id = 2, name = "いす" }]);
        new ToySpot().Initialize([new ToySpotEntity { toy_id = 1, toy_spot_no = 1 }, new ToySpotEntity { toy_id = 1, toy_spot_no = 2 },
                                  new ToySpotEntity { toy_id = 2, toy_spot_no = 1 }]);
        new Friend().Initialize([new FriendEntity { id = 10001001, name = "レッサーパンダ", categoryid = 1 },
                                 new FriendEntity { id = 10003001, name = "とくべつ", categoryid = FriendEntityExt.SpecialCategory },
                                 new FriendEntity { id = 10001002, name = "コアラ", categoryid = 1 }]);
        new FriendFace().Initialize([new FriendFaceEntity { friend_id = 10001001, friend_face_kind_id = 1, brow_no = 1, eye_no = 1, mouth_no = 1 },
                                     new FriendFaceEntity { friend_id = 10001001, friend_face_kind_id = 2, brow_no = 2, eye_no = 3, mouth_no = 4 }]);
        new FriendMotionExtend().Initialize([new FriendMotionExtendEntity { id = 1, friend_id = 10001001, friend_motion_kind_id = 100, name = "さかだち" }]);
        MotionDebugController.Loader = Fake;
        host = ServiceHost.Create("MotionDebug");
        Log.MessageReceived += OnLog;
        host.Step(2);
        scene = GameObject.Find("Controller")!.GetComponent<MotionDebugController>()!;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
        MotionDebugController.Loader = previousLoader;
        Restore(new Toy(), toys);
        Restore(new ToySpot(), spots);
        Restore(new Friend(), friends);
        Restore(new FriendFace(), faces);
        Restore(new FriendMotionExtend(), motions);
    }

    private static void Restore<T>(Holder<T> table, IReadOnlyList<T>? rows) where T : class => table.Initialize(rows?.ToList() ?? []);

    private void OnLog(string message, string stack, LogType type) => logged.Add(message);

    private AssetBundleLoadAssetOperation Fake(string bundle, string asset, Type type)
    {
        asked.Add(bundle + "/" + asset + (type == typeof(Texture) ? " (picture)" : ""));
        if (type == typeof(Texture)) return new StandInAssetLoad(new Texture(asset, 4, 4, new byte[64]));
        if (picturesOnly && !asset.EndsWith("-obj", StringComparison.Ordinal)) return new StandInAssetLoad(null);
        var template = new GameObject(asset);
        template.SetActive(false);
        if (asset.EndsWith("-obj", StringComparison.Ordinal))
        {
            var spotsNode = new GameObject("Spots");
            spotsNode.transform.SetParent(template.transform, false);
            foreach (string n in new[] { "1", "2" }) new GameObject(n).transform.SetParent(spotsNode.transform, false);
        }
        else
        {
            var animator = template.AddComponent<Animator>();
            animator.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool });
            animator.parameters.Add(new AnimatorParameter { name = "walk", type = AnimatorParameterType.Int });
        }
        return new StandInAssetLoad(template);
    }

    private void Choose(int toy, int? friend = null)
    {
        scene.toyDropdown!.SetValueWithoutNotify(toy);
        scene.ToySelected(toy);
        host.Step(4);
        if (friend is not { } f) return;
        scene.friendDropdown!.SetValueWithoutNotify(f);
        scene.FriendSelected(f);
        host.Step(4);
    }

    [Fact]
    public void The_scene_starts_with_only_the_toy_choice_and_lists_toys_and_the_friends_that_are_not_special()
    {
        Assert.Equal(["1:ボール", "2:いす"], scene.toyDropdown!.options);
        Assert.Equal(["10001001:レッサーパンダ", "10001002:コアラ"], scene.friendDropdown!.options);
        Assert.False(scene.friendDropdown.interactable);
        Assert.False(scene.motionDropdown!.interactable);
        Assert.Equal("歩OFF", scene.isWalkingText!.text);
        Assert.True(scene.currentIsRight);
        Choose(0);
        Assert.True(scene.friendDropdown.interactable);
        Assert.Equal("toy_0001/0001-obj", scene.toyAssetBundleInfoText!.text);
    }

    [Fact]
    public void A_friend_without_extended_motions_offers_three_and_the_motion_steps_never_leave_the_list()
    {
        Choose(0, friend: 1);
        Assert.Equal(["立ち", "地べた", "椅子"], scene.currentMotionList.Select(m => m.name));
        scene.MotionSelected(-1);
        Assert.Equal("立ち", scene.motionIndexText!.text);

        Choose(0, friend: 0);
        Assert.Equal(4, scene.currentMotionList.Count);
        scene.MotionSelected(2);
        scene.MotionSelected(5);
        host.Step(4);
        Assert.Equal("1:さかだち", scene.motionIndexText.text);
        Assert.Equal("friend_010001001/ex_1", scene.friendAssetBundleInfoText!.text);
    }

    [Fact]
    public void Facing_right_is_the_start_so_only_a_change_to_the_left_logs_and_reloads_the_figure()
    {
        Choose(0, friend: 0);
        int loads = asked.Count;
        scene.DirectionSelected(true);
        Assert.Equal(loads, asked.Count);
        Assert.DoesNotContain("右向き", logged);

        scene.DirectionSelected(false);
        host.Step(4);
        Assert.Contains("左向き", logged);
        Assert.Equal("friend_010001001/010001001-001-l", asked[^1]);
        Assert.Equal(Vector3.One, scene.currentFriendObj!.transform.localScale);
        scene.DirectionSelected(true);
        host.Step(4);
        Assert.Equal(new Vector3(-1, 1, 1), scene.currentFriendObj!.transform.localScale);
        Assert.False(scene.currentFriendObj.GetComponent<Animator>()!.GetBool("isleft"));
    }

    [Fact]
    public void The_zoom_stays_between_one_and_five_and_scales_the_toy_position()
    {
        for (int i = 0; i < 6; i++) scene.ChangeScale(1);
        Assert.Equal(5f, scene.currentScale);
        Assert.Equal(new Vector3(5, 5, 1), scene.toyPosition!.localScale);
        for (int i = 0; i < 6; i++) scene.ChangeScale(-1);
        Assert.Equal(1f, scene.currentScale);
        Assert.Equal(new Vector3(1, 1, 1), scene.toyPosition.localScale);
    }

    [Fact]
    public void An_extended_motion_hides_the_toy_and_shows_the_figure_at_the_toy_position_at_0_6()
    {
        Choose(0, friend: 0);
        var spot = scene.currentToyObj!.transform.Find("Spots/1");
        Assert.Same(spot, scene.currentFriendObj!.transform.parent);

        scene.MotionSelected(3);
        host.Step(4);
        Assert.False(scene.currentToyObj!.activeSelf);
        Assert.Same(scene.toyPosition, scene.currentFriendObj!.transform.parent);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), scene.currentFriendObj.transform.localScale);

        scene.MotionSelected(-3);
        host.Step(4);
        Assert.True(scene.currentToyObj.activeSelf);
        Assert.Same(spot, scene.currentFriendObj!.transform.parent);
    }

    [Fact]
    public void A_new_toy_takes_the_figure_on_show_at_the_spot_index_clamped_into_its_spots()
    {
        Choose(0, friend: 0);
        scene.SpotSelected(1);
        Assert.Equal("2", scene.spotIndexText!.text);
        var figure = scene.currentFriendObj!;
        Choose(1);
        Assert.Same(figure, scene.currentFriendObj);
        Assert.Equal("0002-obj", figure.transform.parent!.parent!.parent!.gameObject.name);
        Assert.Equal("1", scene.spotIndexText.text);
        Assert.False(scene.spotSelector!.interactable);
    }

    [Fact]
    public void Faces_and_walking_go_to_the_figure_and_a_picture_only_motion_gets_a_figure_built_on_its_picture()
    {
        picturesOnly = true;
        Choose(0, friend: 0);
        Assert.Contains("friend_010001001/010001001-001-r (picture)", asked);
        var figure = scene.currentFriendObj!;
        Assert.NotNull(figure.GetComponentInChildren<SpriteRenderer>());
        Assert.True(scene.faceSelector!.interactable);
        scene.FaceSelected(1);
        Assert.Equal("2 笑う", scene.faceIndexText!.text);
        Assert.Equal((2, 3, 4), (figure.GetComponent<Animator>()!.GetInteger("eyebrows"), figure.GetComponent<Animator>()!.GetInteger("eye"), figure.GetComponent<Animator>()!.GetInteger("mouth")));

        scene.SwitchIsWalking();
        host.Step(6);
        Assert.Equal("歩ON", scene.isWalkingText!.text);
        Assert.Equal(1, scene.currentFriendObj!.GetComponent<Animator>()!.GetInteger("walk"));
    }
}
#endif
