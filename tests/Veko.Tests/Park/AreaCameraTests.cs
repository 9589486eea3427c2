/*
 * Drives the park's area camera with headless pointer input, then checks the wrap arithmetic of a
 * drifting object by itself. The two camera tests start a park with a known player, take camera
 * and layers from the running scene and compare them with values worked out from a 2400 by 1780
 * view. Pointer events take effect in frames, so the host is stepped before a position or size is
 * read. The drift theory needs no host and calls Step directly.
 */
using System.Numerics;
using Brennow;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Veko.Main;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

public sealed class AreaCameraTests
{
    /// <summary>
    /// Size of the area the park loads, in world units. The heights give the zooms tested here:
    /// 0.15 is 267, 0.27 is 480.6 and 0.39 is 694.2.
    /// </summary>
    private const float ViewWidth = 2400, ViewHeight = 1780;

    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    private static float LayerX(string layer) => GameObject.Find("Area/View/" + layer)!.transform.localPosition.X;

    /// <summary>
    /// Moves in eight equal parts with a frame after each, so the camera sees a continuous drag and
    /// not one jump.
    /// </summary>
    private static void Drag(StartupWorld world, float fromX, float toX, float y = 700)
    {
        world.Host.PointerDown(fromX, y);
        world.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            world.Host.PointerMove(fromX + (toX - fromX) * i / 8, y);
            world.Host.Step();
        }
        world.Host.PointerUp(toX, y);
        world.Host.Step(2);
    }

    [Fact]
    public async Task A_drag_pans_against_the_finger_stops_at_the_area_edge_and_the_layers_move_by_their_distance()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        var camera = AreaCamera;
        float s = camera.orthographicSize, aspect = AdjustCameraPosition.Aspect(camera);
        Assert.Equal(ViewHeight * 0.27f, s, 1);
        float x0 = camera.transform.position.X, sky0 = LayerX("Sky"), front0 = LayerX("Front"), main0 = LayerX("Main");

        Drag(world, 200, 500);
        float moved = camera.transform.position.X - x0;
        // 300 pixels to the right at the middle zoom: the camera goes left by 300 x size / largest size.
        Assert.Equal(-300 * s / (ViewHeight * 0.39f), moved, 0);
        Assert.Equal(moved * 0.5f, LayerX("Sky") - sky0, 1);      // far: follows by half
        Assert.Equal(-moved * 0.25f, LayerX("Front") - front0, 1); // near: a quarter the other way
        Assert.Equal(main0, LayerX("Main"));

        // At this zoom 600 pixels ask for about 415 units, so six drags ask for about 2,490, more
        // than the area's whole width. The edge is therefore reached from any start.
        for (int i = 0; i < 6; i++) Drag(world, 100, 700);
        Assert.Equal(MathF.Ceiling(-ViewWidth / 2 + s * aspect), camera.transform.position.X);
        for (int i = 0; i < 12; i++) Drag(world, 700, 100);
        Assert.Equal(MathF.Floor(ViewWidth / 2 - s * aspect), camera.transform.position.X);
    }

    [Fact]
    public async Task A_pinch_stays_in_the_area_range_while_a_requested_zoom_ignores_it()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        var camera = AreaCamera;
        float min = ViewHeight * 0.15f, max = ViewHeight * 0.39f;

        // Fingers apart zoom in; the first frame of two fingers only measures.
        world.Host.PointerDown(300, 700, 0);
        world.Host.PointerDown(450, 700, 1);
        world.Host.Step();
        float before = camera.orthographicSize;
        for (int i = 1; i <= 10; i++)
        {
            world.Host.PointerMove(300 - i * 30, 700, 0);
            world.Host.PointerMove(450 + i * 30, 700, 1);
            world.Host.Step();
        }
        Assert.Equal(min, camera.orthographicSize, 1);
        Assert.True(before > min);
        // Closes the fingers past their starting gap: at i = -2 they stand at 360 and 390, 30
        // pixels apart instead of 150, which is enough to reach the largest size.
        for (int i = 9; i >= -2; i--)
        {
            world.Host.PointerMove(300 - i * 30, 700, 0);
            world.Host.PointerMove(450 + i * 30, 700, 1);
            world.Host.Step();
        }
        Assert.Equal(max, camera.orthographicSize, 1);
        world.Host.PointerUp(0);
        world.Host.PointerUp(1);
        world.Host.Step(2);

        // 760 lies above the pinch limit of 694.2, so reaching it shows that the request is not
        // held to that range.
        Tellun.Publisher.Publish("Main.Request.OrthographicSizeAnim", 760f, Ease.OutQuad, 0.5f);
        world.Host.Advance(0.7);
        Assert.Equal(760, camera.orthographicSize, 1);
        // The position clamp still holds: the area is narrower than the view, so the camera is centred in x.
        Assert.Equal(0, camera.transform.position.X);
    }

    [Theory]
    [InlineData(-5, 0, 0, -3000)]
    [InlineData(5, 0, 0, 3000)]
    [InlineData(-5, 0, 400, -3000)]
    public void A_drifting_object_wraps_to_the_other_side_or_jumps(int speed, int loopOffsetX, int loopAddX, float startX)
    {
        var drift = new ObjectScrollX { velocity = speed * ObjectScrollX.kBaseVelocity, loopOffsetX = loopOffsetX, loopAddX = loopAddX, minX = -1300, maxX = 1300 };
        float x = drift.Step(startX);
        float moved = startX + drift.velocity;
        // Wrapping shifts by the range's width of 2600 and so keeps the overshoot: from -3000 the
        // object lands at -400 plus the velocity. With loopAddX it only gains 400, to -2600 plus
        // the velocity.
        if (loopAddX != 0) Assert.Equal(moved + loopAddX, x, 3);
        else if (speed < 0) Assert.Equal(drift.maxX - (drift.minX - moved) + loopOffsetX, x, 3);
        else Assert.Equal(moved - drift.maxX + drift.minX - loopOffsetX, x, 3);
    }
}
