#if VEKO_DEBUG
using Engine;
using Veko.Service;
using Veko.Tests.Bus;
using Veko.Tests.Services;

namespace Veko.Tests.Debug;

[Collection(BusCollection.Name)]
public sealed class OverlayTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost host = ServiceHost.Create();

    public OverlayTests()
    {
        GameInfoDrawService.ShutDown();
        GameInfoDrawService.StartUp();
        host.RunUntil(() => GameObject.Find(Gids.ObjectName)?.GetComponent<Gids>()?.serviceEnabled == true, 2, "overlay set up");
    }

    public void Dispose()
    {
        GameInfoDrawService.ShutDown();
        host.Dispose();
    }

    private static void DrawInts(string name, int history, params int[] values)
    {
        foreach (int v in values) Gids.Draw(new Gids.Info(name, v, history));
    }

    [Fact]
    public void After_the_start_the_overlay_has_its_camera_and_canvas_and_stays_hidden()
    {
        var overlay = GameObject.Find(Gids.ObjectName)!;
        Assert.NotNull(overlay.transform.Find(Gids.CameraTemplate));
        Assert.NotNull(overlay.transform.Find(Gids.CanvasTemplate));
        Assert.False(Gids.canvasObj!.activeSelf);
        Assert.False(Gids.NowOn());
        Assert.True(GameInfoDrawService.isAlive);

        GameInfoDrawService.StartUp();   // a second start changes nothing
        host.Step();
        Assert.Same(overlay, GameObject.Find(Gids.ObjectName));
    }

    [Fact]
    public void The_overlay_camera_draws_its_canvas_only_so_a_scene_sprite_is_drawn_once_under_it()
    {
        var cameraObject = new GameObject("Scene Camera");
        cameraObject.AddComponent<Engine.Rendering.Camera>().orthographicSize = 667;
        var toy = new GameObject("Toy");
        toy.AddComponent<Engine.Rendering.SpriteRenderer>().texture = new Engine.Rendering.Texture("toy", 1, 1, new byte[] { 255, 0, 255, 255 });
        Gids.On(Gids.Pos.Top);
        host.Step(2);

        Assert.Single(host.DrawList.Commands, c => c.Kind == Engine.Rendering.DrawKind.Sprite && c.Owner == "Toy");
        GameObject.Destroy(cameraObject);
        GameObject.Destroy(toy);
    }

    [Fact]
    public void A_history_of_three_shows_the_three_latest_values_and_a_fourth_drops_the_oldest()
    {
        Gids.On(Gids.Pos.Top);
        DrawInts("fps", 3, 29, 30, 30);
        Assert.Equal("<color=yellow>fps</color> = 29 → 30 → 30 ", Gids.textTop!.text);
        DrawInts("fps", 3, 31);
        Assert.Equal("<color=yellow>fps</color> = 30 → 30 → 31 ", Gids.textTop!.text);
        Assert.True(Gids.windowTopObj!.activeSelf);
        Assert.False(Gids.windowBottomObj!.activeSelf);
    }

    [Fact]
    public void Single_values_share_a_line_a_history_starts_its_own_and_at_most_ten_are_written()
    {
        Gids.On(Gids.Pos.Bottom);
        DrawInts("a", 5, 1);
        DrawInts("b", 5, 2);
        Assert.Equal("<color=yellow>a</color> = 1 <color=yellow>b</color> = 2 ", Gids.textBottom!.text);
        DrawInts("b", 5, 3);
        Assert.Equal("<color=yellow>a</color> = 1 \n<color=yellow>b</color> = 2 → 3 ", Gids.textBottom!.text);

        Gids.Remove("a");
        Gids.Remove("never drawn");
        DrawInts("b", 12, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13);
        Assert.Equal(12, Gids.giList.Single().listInt.Count);
        Assert.Equal("<color=yellow>b</color> = 2 → 3 → 4 → 5 → 6 → 7 → 8 → 9 → 10 → 11 ", Gids.textBottom!.text);
    }

    [Fact]
    public void Hiding_clears_the_entries_and_a_value_drawn_while_hidden_is_dropped()
    {
        Gids.On(Gids.Pos.Top);
        Gids.Draw(new Gids.Info("flag", true, 2));
        Gids.Draw(new Gids.Info("speed", 1.5f, 2));
        Assert.Equal("<color=yellow>flag</color> = True <color=yellow>speed</color> = 1.5 ", Gids.textTop!.text);
        Gids.Off();
        Assert.False(Gids.NowOn());
        Gids.Draw(new Gids.Info("late", "x", 2));
        Assert.Empty(Gids.giList);
        Gids.On(Gids.Pos.Top);
        Assert.Equal("", Gids.textTop!.text);
    }

    [Fact]
    public void A_shut_down_and_start_replace_the_overlay_with_a_fresh_one()
    {
        var first = GameObject.Find(Gids.ObjectName);
        GameInfoDrawService.ShutDown();
        GameInfoDrawService.StartUp();
        host.Step();
        var second = GameObject.Find(Gids.ObjectName);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }
}
#endif
