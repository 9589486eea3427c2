/*
 * Checks the rectangles and texture areas an image produces for its sliced, filled and simple
 * types, and where its picture comes from. One image is changed step by step, and Commands runs a
 * new frame after each change, so later checks build on the settings left by earlier ones.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageDrawTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static readonly Texture Picture = new("pic", 100, 50, new byte[100 * 50 * 4]);

    /// <summary>
    /// At 200 x 100 the frame is 275..475 by 617..717, from which the expected rectangles follow.
    /// </summary>
    private (Image Image, RectTransform Rt) Make(float w, float h)
    {
        var canvas = Ui.Canvas();
        var rt = Ui.At(canvas, "Pic", 375, 667, w, h);
        var img = Ui.Image(rt);
        img.sprite = Picture;
        return (img, rt);
    }

    private List<DrawCommand> Commands() { host.Step(); return host.DrawList.Commands.Where(c => c.Owner == "Pic").ToList(); }

    [Fact]
    public void Sliced_filled_aspect_and_native_size()
    {
        var (img, rt) = Make(200, 100);
        img.type = ImageType.Sliced;
        img.border = new Vector4(10, 10, 10, 10);
        var nine = Commands();
        Assert.Equal(9, nine.Count);
        Assert.Equal(new RectF(275, 617, 10, 10), nine[6].Rect); // rows run bottom-up: the seventh patch is the top-left corner
        // The 10 px border is divided by the picture's size: 10 / 100 across and 10 / 50 down.
        Assert.Equal(new RectF(0, 0, 0.1f, 0.2f), nine[6].Source);
        Assert.Equal(new RectF(285, 627, 180, 80), nine[4].Rect); // the stretched centre

        img.type = ImageType.Filled;
        img.fillAmount = 0.25f;
        var filled = Commands().Single();
        Assert.Equal(new RectF(275, 617, 50, 100), filled.Rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), filled.Source);
        img.fillMethod = FillMethod.Vertical;
        filled = Commands().Single();
        Assert.Equal(new RectF(275, 692, 200, 25), filled.Rect); // from the bottom up
        Assert.Equal(new RectF(0, 0.75f, 1, 0.25f), filled.Source);

        img.type = ImageType.Simple;
        rt.sizeDelta = new Vector2(200, 200);
        img.preserveAspect = true;
        // The 2:1 picture fits the 200 px width at 100 high, centred in a frame that now starts at
        // y = 567, hence 617.
        Assert.Equal(new RectF(275, 617, 200, 100), Commands().Single().Rect);

        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), rt.sizeDelta);

        img.sprite = null;
        img.spriteName = "toy_001";
        var rect = Commands().Single();
        Assert.Equal(DrawKind.Rect, rect.Kind); // no picture anywhere: a rectangle in its tint
        SpriteRenderer.TextureLookup = name => name == "toy_001" ? Picture : null;
        try { Assert.Same(Picture, Commands().Single().Texture); }
        finally { SpriteRenderer.TextureLookup = null; }
    }
}
