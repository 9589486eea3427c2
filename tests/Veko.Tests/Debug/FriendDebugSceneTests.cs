#if VEKO_DEBUG
using System.Numerics;
using AssetBundles.Manager;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Master;
using Veko.DebugScene;
using Veko.Tests.Bus;
using Veko.Tests.Services;

namespace Veko.Tests.Debug;

/// <summary>The friend grid and the friend spawner, from their descriptions, with figures from a stand-in loader.</summary>
[Collection(BusCollection.Name)]
public sealed class FriendDebugSceneTests : IDisposable
{
    private readonly Func<string, string, Type, AssetBundleLoadAssetOperation?> previousLoader = MotionDebugController.Loader;
    private readonly IReadOnlyList<FriendEntity>? friends = Holder<FriendEntity>.List;
    private readonly IReadOnlyList<FriendFaceEntity>? faces = Holder<FriendFaceEntity>.List;
    private readonly IReadOnlyList<FriendMotionExtendEntity>? motions = Holder<FriendMotionExtendEntity>.List;
    private HeadlessHost? host;

    public FriendDebugSceneTests()
    {
        new Friend().Initialize([new FriendEntity { id = 10001001, name = "レッサーパンダ", categoryid = 1 },
                                 new FriendEntity { id = 10003001, name = "とくべつ", categoryid = FriendEntityExt.SpecialCategory },
                                 new FriendEntity { id = 10002001, name = "ライオン", categoryid = 1 }]);
        new FriendFace().Initialize([new FriendFaceEntity { friend_id = 10001001, friend_face_kind_id = 1, brow_no = 1, eye_no = 1, mouth_no = 1 },
                                     new FriendFaceEntity { friend_id = 10001001, friend_face_kind_id = 2, brow_no = 2, eye_no = 3, mouth_no = 4 }]);
        new FriendMotionExtend().Initialize([
            new FriendMotionExtendEntity { id = 1, friend_id = 10001001, friend_motion_kind_id = 100, name = "さかだち" },
            new FriendMotionExtendEntity { id = 2, friend_id = 10001001, friend_motion_kind_id = 100, name = "おどり" }]);
        MotionDebugController.Loader = (_, asset, _) =>
        {
            var template = new GameObject(asset);
            template.SetActive(false);
            var animator = template.AddComponent<Animator>();
            foreach (var p in new[] { "walk", "eyebrows", "eye", "mouth" })
                animator.parameters.Add(new AnimatorParameter { name = p, type = AnimatorParameterType.Int });
            animator.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool });
            return new StandInAssetLoad(template);
        };
    }

    public void Dispose()
    {
        host?.Dispose();
        MotionDebugController.Loader = previousLoader;
        new Friend().Initialize(friends?.ToList() ?? []);
        new FriendFace().Initialize(faces?.ToList() ?? []);
        new FriendMotionExtend().Initialize(motions?.ToList() ?? []);
    }

    private FriendDebugController Grid()
    {
        host = ServiceHost.Create("FriendDebug");
        host.Step(2);
        return GameObject.Find("Controller")!.GetComponent<FriendDebugController>()!;
    }

    private List<Transform> Cells(FriendDebugController grid) =>
        Enumerable.Range(0, grid.drawParentObj!.childCount).Select(grid.drawParentObj.GetChild).ToList();

    /// <summary>The list names its first friend at the start; the grid shows it, and a quick second choice replaces it.</summary>
    [Fact]
    public void The_grid_shows_the_friend_its_list_names_from_the_start()
    {
        var grid = Grid();
        host!.Step(4);
        Assert.Equal(10002001, grid.currentFriend?.id);
        Assert.Equal(8, Cells(grid).Count(c => c.childCount == 1));

        grid.friendDropdown!.value = 1;
        host.Step();
        grid.friendDropdown.value = 0;
        host.Step(6);
        Assert.Equal(10002001, grid.currentFriend?.id);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "pos_" + i), Cells(grid).Select(c => c.name));
    }

    [Fact]
    public void A_friend_with_two_extended_motions_fills_ten_cells_and_a_second_friend_starts_the_numbering_again()
    {
        var grid = Grid();
        Assert.Equal(["10002001:ライオン", "10001001:レッサーパンダ"], grid.friendDropdown!.options);

        grid.StartRoutine(grid.PutFriend(Friend.GetById(10001001)!));
        host!.Step(4);
        var cells = Cells(grid);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "pos_" + i), cells.Select(c => c.name));
        Assert.Equal(new Vector3(1260, 0, 0), cells[3].localPosition);
        Assert.Equal(new Vector3(0, -420, 0), cells[4].localPosition);
        Assert.All(cells, c => Assert.Equal(1, c.childCount));
        Assert.Equal(1, cells[2].GetComponentInChildren<Animator>()!.GetInteger("walk"));

        grid.StartRoutine(grid.PutFriend(Friend.GetById(10002001)!));
        host!.Step(4);
        Assert.Equal(["pos_1", "pos_2", "pos_3", "pos_4", "pos_5", "pos_6", "pos_7", "pos_8"], Cells(grid).Select(c => c.name));
    }

    [Fact]
    public void The_face_steps_stay_in_the_list_and_set_every_loaded_figure()
    {
        var grid = Grid();
        grid.StartRoutine(grid.PutFriend(Friend.GetById(10001001)!));
        host!.Step(4);

        grid.FaceSelected(1);
        grid.FaceSelected(1);

        Assert.Equal("2 笑う", grid.faceIndexText!.text);
        Assert.All(Cells(grid), c => Assert.Equal(3, c.GetComponentInChildren<Animator>()!.GetInteger("eye")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_spawn_adds_its_copies_inside_the_square_around_the_parent(int count)
    {
        host = ServiceHost.Create("FriendsDebug");
        host.Step(2);
        var spawner = GameObject.Find("Controller")!.GetComponent<FriendsDebugController>()!;
        spawner.friendCount = count;
        // The rescaling debugger lives here, switched on.
        Assert.True(GameObject.Find("MainSceneDebugger")!.GetComponent<MainSceneDebugger>()!.enabled);

        spawner.DebugFriendsInstantiate();

        var copies = Enumerable.Range(0, spawner.friendsEmitParent!.childCount).Select(spawner.friendsEmitParent.GetChild).ToList();
        Assert.Equal(count, copies.Count);
        Assert.All(copies, c => Assert.True(Math.Abs(c.localPosition.X) <= 400 && Math.Abs(c.localPosition.Y) <= 400 && c.localPosition.Z == 1));
    }
}
#endif
