/*
 * Checks how ScrollVerticalVariable fits a scroll area to its content's height, between a least
 * height and a limit past which it scrolls. The constructor builds a small canvas in a headless
 * host and wires the component by hand; each test then sets the content height, calls Refresh or
 * ForceRefresh and reads the resulting size. ForceRefresh finishes some frames later, so its test
 * has to step the host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.UI;

public sealed class ScrollVerticalVariableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ScrollVerticalVariable area;
    private readonly RectTransform content;
    private readonly ScrollRect scroll;
    private readonly Scrollbar bar;

    public ScrollVerticalVariableTests()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var scrollObject = new GameObject("Scroll", typeof(RectTransform));
        scrollObject.transform.SetParent(canvas.transform, false);
        var scrollRect = (RectTransform)scrollObject.transform;
        // With both anchors on one point, sizeDelta is the size itself: 500 wide, 100 high.
        scrollRect.anchorMin = scrollRect.anchorMax = new Vector2(0.5f, 0.5f);
        scrollRect.sizeDelta = new Vector2(500, 100);
        var contentObject = new GameObject("Content", typeof(RectTransform));
        contentObject.transform.SetParent(scrollObject.transform, false);
        content = (RectTransform)contentObject.transform;
        scroll = scrollObject.AddComponent<ScrollRect>();
        bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<Scrollbar>();
        area = scrollObject.AddComponent<ScrollVerticalVariable>();
        area.rectTransformScroll = scrollRect;
        area.rectTransformContent = content;
        area.scrollRect = scroll;
        area.verticalScroolbar = bar;
        area.scrollHeightLimit = 600;
        area.scrollHeightMin = 150;
    }

    public void Dispose() => host.Dispose();

    private void ContentHeight(float h) => content.sizeDelta = new Vector2(content.sizeDelta.X, h);

    private float Height => area.rectTransformScroll!.size.Y;

    [Theory]
    [InlineData(600, 600, false)]   // exactly the limit: no scrolling, no bar
    [InlineData(601, 600, true)]    // one unit higher: scrolls, cut to the limit
    [InlineData(100, 150, false)]   // below the least height
    [InlineData(300, 300, false)]
    public void The_area_grows_with_its_content_up_to_the_limit(float contentHeight, float expected, bool scrolls)
    {
        ContentHeight(contentHeight);
        area.Refresh();
        Assert.Equal(expected, Height);
        Assert.Equal(scrolls, scroll.vertical);
        Assert.Equal(scrolls ? bar : null, scroll.verticalScrollbar);
        Assert.Equal(500, area.rectTransformScroll!.size.X);
    }

    /// <summary>
    /// The second Refresh finds the height still at 400 and returns the area as it was, so the
    /// limit of 200 takes no effect.
    /// </summary>
    [Fact]
    public void An_unchanged_content_height_changes_nothing_even_with_a_new_limit()
    {
        ContentHeight(400);
        area.Refresh();
        area.scrollHeightLimit = 200;
        area.Refresh();
        Assert.Equal(400, Height);
        Assert.False(scroll.vertical);
    }

    /// <summary>
    /// The viewport is stretched over the area, 10 in from the bottom and 20 from the top: 300 + 10
    /// + 20 = 330.
    /// </summary>
    [Fact]
    public void The_viewport_insets_count_with_the_content()
    {
        var viewport = new GameObject("Viewport", typeof(RectTransform));
        viewport.transform.SetParent(area.transform, false);
        var rect = (RectTransform)viewport.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = new Vector2(0, 10);
        rect.offsetMax = new Vector2(0, -20);
        area.rectTransformViewport = rect;
        ContentHeight(300);
        area.Refresh();
        Assert.Equal(330, Height);
    }

    /// <summary>
    /// The second request comes one frame after the first and replaces it. Frames count from the
    /// second request, and six steps leave two to spare, so a late first callback would show in the
    /// list.
    /// </summary>
    [Fact]
    public void A_second_forced_refresh_runs_only_its_own_callback_four_frames_later()
    {
        var calls = new List<(string Which, int Frame)>();
        area.ForceRefresh(() => calls.Add(("first", Time.frameCount)));
        host.Step();
        area.ForceRefresh(() => calls.Add(("second", Time.frameCount)));
        int asked = Time.frameCount;
        // Set after the request, yet the area ends at 250: the height is measured when the refresh
        // runs, not when it is asked for.
        ContentHeight(250);
        host.Step(6);
        Assert.Equal([("second", asked + 4)], calls);
        Assert.Equal(250, Height);
        Assert.True(content.gameObject.activeSelf);
    }
}
