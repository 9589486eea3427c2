/*
 * Checks that an image whose material uses the circle-cut shader is drawn as pieces that leave a
 * round hole in the middle. Each test builds one image on a canvas, steps the headless host once
 * and then reads the pieces back from the draw list by their owner's name. One test probes single
 * points and texture coordinates, one adds up the drawn area, and one makes sure that another
 * shader is left alone.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CircleCutDrawTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static readonly Texture Picture = new("pic", 100, 100, new byte[100 * 100 * 4]);

    /// <summary>
    /// Right and bottom edges are exclusive, so a point on the seam of two pieces belongs to one of
    /// them.
    /// </summary>
    private static bool Covered(List<DrawCommand> commands, float x, float y) =>
        commands.Any(c => x >= c.Rect.X && x < c.Rect.Right && y >= c.Rect.Y && y < c.Rect.Bottom);

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(300f)]
    public void The_hole_leaves_out_exactly_the_circle_and_the_picture_pieces_keep_their_place(float radius)
    {
        var rt = Ui.At(Ui.Canvas(), "Pic", 375, 667, 400, 400); // frame 175..575 x 467..867
        var img = Ui.Image(rt);
        img.sprite = Picture;
        img.material = new Material("circle", Shader.CircleCut);
        img.material.SetFloat(Shader.CircleRadiusProperty, radius);
        host.Step();
        var pieces = host.DrawList.Commands.Where(c => c.Owner == "Pic").ToList();

        Assert.All(pieces, c => Assert.Equal(DrawKind.Sprite, c.Kind));
        foreach (var (x, y) in new[] { (176f, 468f), (574f, 866f), (375f, 468f), (200f, 667f), (375f + 0.72f * radius, 667f + 0.72f * radius) })
        {
            // Points within 3 px of the circle are not judged, as the edge is only approximated
            // there. Without the radius > 3 test, radius 0 would square to 9 and make the centre
            // count as a hole.
            float dx = x - 375, dy = y - 667;
            bool inHole = radius > 3 && dx * dx + dy * dy < (radius - 3) * (radius - 3);
            bool outside = dx * dx + dy * dy > (radius + 3) * (radius + 3);
            if (inHole) Assert.False(Covered(pieces, x, y), $"({x}, {y}) lies in the hole");
            if (outside && x >= 175 && x < 575 && y >= 467 && y < 867) Assert.True(Covered(pieces, x, y), $"({x}, {y}) lies outside the hole");
        }
        foreach (var c in pieces)
        {
            // Source is a fraction of the picture, so a piece that starts at x = 275 must read
            // from (275 - 175) / 400 = 0.25. A cut that squeezed the picture would fail here.
            Assert.Equal((c.Rect.X - 175) / 400, c.Source.X, 3);
            Assert.Equal((c.Rect.Y - 467) / 400, c.Source.Y, 3);
            Assert.Equal(c.Rect.Width / 400, c.Source.Width, 3);
        }
        if (radius == 0) Assert.Single(pieces);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(150.5f)]
    public void The_edge_is_drawn_in_part_so_the_ink_matches_the_area_outside_the_circle(float radius)
    {
        var img = Ui.Image(Ui.At(Ui.Canvas(), "Plain", 375, 667, 400, 400));
        img.color = new ColorF(1, 1, 1, 1);
        img.material = new Material("circle", Shader.CircleCut);
        img.material.SetFloat(Shader.CircleRadiusProperty, radius);
        host.Step();
        var pieces = host.DrawList.Commands.Where(c => c.Owner == "Plain").ToList();
        Assert.Contains(pieces, c => c.Color.A is > 0 and < 255);
        // Each piece counts by its area times its opacity. White at full alpha makes the alpha
        // equal to the share covered.
        float ink = pieces.Sum(c => c.Rect.Width * c.Rect.Height * c.Color.A / 255f);
        // For radius 100 this is 160000 - 31416 = 128584, and the 0.2 % allowed is about 257
        // square pixels.
        float expected = 400 * 400 - MathF.PI * radius * radius;
        Assert.InRange(ink, expected - 0.002f * expected, expected + 0.002f * expected);
    }

    [Fact]
    public void A_material_of_another_shader_draws_plainly()
    {
        var img = Ui.Image(Ui.At(Ui.Canvas(), "Pic", 375, 667, 200, 200));
        img.material = new Material("other", "UI/Other");
        // The radius is set here too, so only the shader's name can be what keeps the image whole.
        img.material.SetFloat(Shader.CircleRadiusProperty, 50);
        host.Step();
        Assert.Single(host.DrawList.Commands, c => c.Owner == "Pic");
        Assert.Equal(Shader.PropertyToID("_Radius"), Shader.PropertyToID(Shader.CircleRadiusProperty));
        Assert.NotEqual(Shader.PropertyToID("_Radius"), Shader.PropertyToID("_Other"));
    }
}
