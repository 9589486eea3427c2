#if VEKO_DEBUG
using Engine;
using Engine.SceneManagement;
using Master;
using Veko.DebugScene;
using Veko.LocalServer;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Bus;

namespace Veko.Tests.Debug;

/// <summary>The friend debug scenes started first, as `--test-scene` does: they bring up the player, the tables and the bundles themselves.</summary>
[Collection(BusCollection.Name)]
public sealed class FriendDebugStartTests : IAsyncLifetime
{
    private ApiWorld world = null!;

    public async Task InitializeAsync()
    {
        world = await ApiWorld.StartAsync(new LocalServerOptions { DevelopTools = true }, screens: true);
        Config.URL.SetLocalServer(world.Server.BaseAddress);
        Config.URL.ClearLastSelectDomain();
        // No tables yet: the scene is the first one started.
        new Friend().Initialize(new List<FriendEntity>());
    }

    public async Task DisposeAsync()
    {
        Veko.Service.ModalService.ShutDown();
        Veko.Service.ErrorModalService.ShutDown();
        Veko.Service.BackGroundFrameService.ShutDown();
        Brennow.Service.SceneService.ShutDown();
        await world.DisposeAsync();
    }

    [Fact]
    public void The_grid_lists_the_friends_and_a_chosen_friend_stands_in_every_cell_with_its_faces_to_step_through()
    {
        Assert.True(SceneManager.LoadSceneNow("FriendDebug"));
        var grid = GameObject.Find("Controller")!.GetComponent<FriendDebugController>()!;
        world.RunUntil(() => grid.friendDropdown!.options.Count > 1, "the friend list", 60);

        int panda = FriendDebugController.Choices().FindIndex(f => f.id == 10001001);
        grid.friendDropdown!.value = panda;
        world.RunUntil(() => grid.drawParentObj!.childCount > 0
            && Enumerable.Range(0, grid.drawParentObj.childCount).All(i => grid.drawParentObj.GetChild(i).childCount == 1), "figures in every cell", 60);
        Assert.True(grid.drawParentObj!.childCount >= 8);
        // Drawn in the frame, below the controls, at a size that shows them.
        world.Host.Step();
        var bodies = world.Host.DrawList.Commands.Where(c => c.Owner == "Body").ToList();
        Assert.Equal(grid.drawParentObj.childCount, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.Rect.X >= 0 && b.Rect.X + b.Rect.Width <= 750 && b.Rect.Y >= 240 && b.Rect.Y + b.Rect.Height <= 1334 && b.Rect.Height >= 40, $"{b.Rect}"));
        Assert.True(grid.faceSelector!.interactable);

        string first = grid.faceIndexText!.text ?? "";
        Press("FaceNext");
        Assert.NotEqual(first, grid.faceIndexText.text);
    }

    [Fact]
    public void The_spawner_shows_its_copies()
    {
        Assert.True(SceneManager.LoadSceneNow("FriendsDebug"));
        world.Host.Step(2);
        var spawner = GameObject.Find("Controller")!.GetComponent<FriendsDebugController>()!;
        Press("Spawn");
        var copies = Enumerable.Range(0, spawner.friendsEmitParent!.childCount).Select(i => spawner.friendsEmitParent.GetChild(i).gameObject).ToList();
        Assert.Equal(spawner.friendCount, copies.Count);
        Assert.All(copies, c => Assert.True(c.activeInHierarchy));
        world.Host.Step();
        var drawn = world.Host.DrawList.Commands.Where(c => c.Owner == "Template" || copies.Any(k => k.name == c.Owner)).ToList();
        Assert.Equal(copies.Count, drawn.Count);
        Assert.All(drawn, d => Assert.True(d.Rect.X + d.Rect.Width > 0 && d.Rect.X < 750 && d.Rect.Y + d.Rect.Height > 0 && d.Rect.Y < 1334 && d.Rect.Height >= 20, $"{d.Rect}"));
    }

    private static void Press(string name)
    {
        var button = SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<Engine.UI.Button>(true)).Single(b => b.gameObject.name == name);
        button.onClick.Invoke();
    }
}
#endif
