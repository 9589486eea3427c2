/*
 * Checks small UI components on their own in a headless host, without a server or the game's
 * scenes. Each hosted test builds its objects by hand, then steps frames and feeds pointer input,
 * because the components act on start-up or over the following frames; the exact number of steps
 * before an assertion is part of what is tested. The viewport and swipe theories call static
 * functions directly and need no host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.Flow;

public class WidgetTests
{
    /// <summary>
    /// The smaller of the two scales wins and the rest is split into equal bars. For 1080x2160 the
    /// scale is 1080/750 = 1.44, so the height is 1334 * 1.44 = 1920.96, or 0.88933 of the screen,
    /// leaving 0.05533 at each end. At 1536x2048 the height limits instead and the bars go left and
    /// right.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0, 0.05533, 1, 0.88933)]
    [InlineData(1080, 1920, 0.00025, 0, 0.99950, 1)]
    [InlineData(1536, 2048, 0.12519, 0, 0.74963, 1)]
    [InlineData(750, 1334, 0, 0, 1, 1)]
    public void The_viewport_keeps_the_design_whole_with_bars_on_the_long_sides(int w, int h, float x, float y, float vw, float vh)
    {
        var r = AspectRatioAdjuster.FitViewport(w, h, 750, 1334);
        Assert.Equal(x, r.X, 0.00002f);
        Assert.Equal(y, r.Y, 0.00002f);
        Assert.Equal(vw, r.Width, 0.00002f);
        Assert.Equal(vh, r.Height, 0.00002f);
    }

    [Fact]
    public void The_camera_waits_a_frame_with_its_fitted_viewport_and_the_adjuster_goes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Camera");
        // Kept inactive while it is put together, so the adjuster starts only once the camera and
        // its odd starting rect are in place.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.rect = new RectF(0.2f, 0.2f, 0.5f, 0.5f);
        go.AddComponent<AspectRatioAdjuster>();
        go.SetActive(true);
        Assert.False(camera.enabled);
        host.Step();
        // The 0.2/0.5 rect set above must be replaced by the fitted one, here the whole screen,
        // before the camera is enabled again.
        Assert.Equal(new RectF(0, 0, 1, 1), camera.rect);
        host.Step(2);
        Assert.True(camera.enabled);
        Assert.Null(go.GetComponent<AspectRatioAdjuster>());
    }

    /// <summary>
    /// A move must pass 30 to count as a swipe: 31 does, exactly 30 gives an empty string, and 20
    /// by 20 is still a touch. When both axes pass, the longer one decides, so (40, -50) is down;
    /// negative y is downwards here.
    /// </summary>
    [Theory]
    [InlineData(31, 10, "right")]
    [InlineData(-31, -10, "left")]
    [InlineData(30, 0, "")]
    [InlineData(40, -50, "down")]
    [InlineData(20, 20, "touch")]
    public void Swipe_directions(float dx, float dy, string expected) =>
        Assert.Equal(expected, Flick.Direction(new Vector2(100, 100), new Vector2(100 + dx, 100 + dy)));

    [Fact]
    public void A_swipe_of_the_primary_pointer_fires_the_side_it_went_to()
    {
        using var host = new HeadlessHost();
        var flick = new GameObject("Flick").AddComponent<Flick>();
        int right = 0, left = 0;
        flick.onFlickRight.AddListener(() => right++);
        flick.onFlickLeft.AddListener(() => left++);
        host.PointerDown(300, 600);
        host.Step();
        host.PointerMove(331, 590);
        host.Step();
        host.PointerUp(331, 590);
        host.Step();
        Assert.Equal((1, 0), (right, left));
        // The same gesture one unit shorter, 30 instead of 31, must leave both counters as they
        // were.
        host.PointerDown(300, 600);
        host.Step();
        host.PointerUp(330, 600);
        host.Step();
        Assert.Equal((1, 0), (right, left));
    }

    [Fact]
    public void A_touch_sparkles_once_where_it_went_down_and_two_at_once_sparkle_at_the_first()
    {
        using var host = new HeadlessHost();
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        var go = new GameObject("Sparkle");
        var effect = go.AddComponent<ParticleSystem>();
        var circle = new GameObject("Circle").AddComponent<ParticleSystem>();
        var sparkle = go.AddComponent<TapSparkleEffect>();
        sparkle.emitNumber = 3;
        sparkle.effectCircle = circle;
        host.Step();

        host.PointerDown(375, 667);
        // Several frames with the pointer held down still give one burst: emitNumber particles
        // from the effect and a single one from the circle.
        host.Step(4);
        Assert.Equal((3, 1), (effect.emittedTotal, circle.emittedTotal));
        var at = camera.ScreenToWorldPoint(new Vector2(375, 667));
        // The sparkle takes x and y from the touched world point, but its z is fixed at -9
        // whatever the camera returns.
        Assert.Equal(new Vector3(at.X, at.Y, -9), effect.lastEmitPosition);
        host.PointerUp();
        host.Step();

        host.PointerDown(100, 200, id: 0);
        host.PointerDown(600, 1200, id: 1);
        host.Step();
        // Two pointers going down in the same frame add one burst, not two: 3 + 3 = 6 and 1 + 1 =
        // 2.
        Assert.Equal((6, 2), (effect.emittedTotal, circle.emittedTotal));
        var first = camera.ScreenToWorldPoint(new Vector2(100, 200));
        Assert.Equal(new Vector3(first.X, first.Y, -9), circle.lastEmitPosition);
    }

    [Fact]
    public void The_overlay_removes_its_canvas_one_frame_after_it_showed_and_backgrounds_fill_a_screen_with_a_safe_area()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Overlay", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<OverlayFullScreen>().parentCanvas = canvas;
        host.Step();
        // Relies on the engine's object-to-bool conversion, which turns false once the object is
        // destroyed, though the C# reference is not null.
        Assert.True(canvas);
        host.Step(2);
        Assert.False(canvas);

        // Set before the adjuster is added, as the size is checked straight afterwards without a
        // step. The flag is static, so the finally block puts it back for other tests.
        GameContext.safeAreaExists = true;
        try
        {
            var back = new GameObject("Back", typeof(RectTransform));
            back.AddComponent<BackGroundSizeAdjuster>();
            Assert.Equal(new Vector2(Screen.width, Screen.height), ((RectTransform)back.transform).sizeDelta);
        }
        finally
        {
            GameContext.safeAreaExists = false;
        }
    }
}
