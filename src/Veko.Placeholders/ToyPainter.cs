/*
 * Paints one toy picture per call from flat shapes laid over one another, with no state kept
 * between calls. Positions and sizes are fractions of a square, which local helpers turn into
 * canvas pixels, so one set of numbers serves every canvas size. Rectangles, circles and ellipses
 * come from the canvas's own methods; stripes, slopes and rings are tests run on pixel
 * coordinates. Later shapes cover earlier ones, so the order of calls within a case is part of the
 * drawing.
 */
namespace Placeholders;

/// <summary>Draws a toy by its kind: a ball, a slide, a swim ring, blocks, a swing, a balloon, a mouse toy or a box.</summary>
internal static class ToyPainter
{
    public static void Draw(PixelCanvas c, ToyShape shape)
    {
        // The square's side is the shorter canvas side; it is centred across and rests on the
        // bottom edge. On a 200 x 300 canvas m is 200, ox 0 and oy 100, so Y(0) is 100 and Y(1) is
        // 300.
        float w = c.Width, h = c.Height, m = Math.Min(w, h), ox = (w - m) / 2, oy = h - m;
        float X(float u) => ox + u * m;
        float Y(float v) => oy + v * m;
        float R(float u) => u * m;
        var red = new PaintColor(226, 72, 72);
        var blue = new PaintColor(64, 128, 214);
        var yellow = new PaintColor(244, 200, 60);
        var white = new PaintColor(248, 248, 244);
        var wood = new PaintColor(170, 116, 66);
        switch (shape)
        {
            case ToyShape.Ball:
                c.FillCircle(X(0.5f), Y(0.6f), R(0.36f), red);
                // The stripe is a tilted band cut off by the ball's own circle, so centre and
                // radius must match the red circle above.
                c.Fill((x, y) => Sq(x - X(0.5f)) + Sq(y - Y(0.6f)) <= Sq(R(0.36f)) && MathF.Abs(y - Y(0.6f) + (x - X(0.5f)) * 0.4f) < R(0.08f), white);
                c.FillCircle(X(0.38f), Y(0.46f), R(0.06f), new PaintColor(255, 255, 255, 150));
                break;
            case ToyShape.Slide:
                c.FillRect(X(0.14f), Y(0.2f), R(0.05f), R(0.78f), blue);
                c.FillRect(X(0.32f), Y(0.2f), R(0.05f), R(0.78f), blue);
                for (int i = 0; i < 5; i++) c.FillRect(X(0.14f), Y(0.3f + i * 0.14f), R(0.23f), R(0.03f), blue);
                c.FillRect(X(0.1f), Y(0.16f), R(0.34f), R(0.06f), red);
                // t runs from 0 at the ladder to 1 at the foot: halfway, x is 0.645 and y 0.57.
                // Without its limits the band would run on past both ends.
                c.Fill((x, y) => { float t = (x - X(0.37f)) / R(0.55f); return t >= 0 && t <= 1 && MathF.Abs(y - Y(0.2f + t * 0.74f)) < R(0.05f); }, yellow);
                break;
            case ToyShape.SwimRing:
                // Dividing dy by 0.7 flattens the ring to 0.4 by 0.28. The cosine of four times
                // the angle changes sign every 45 degrees, giving four red sectors; the white pass
                // takes the rest, so both need the same geometry.
                c.Fill((x, y) =>
                {
                    float dx = (x - X(0.5f)) / 1f, dy = (y - Y(0.64f)) / 0.7f, d = MathF.Sqrt(dx * dx + dy * dy);
                    return d <= R(0.4f) && d >= R(0.18f) && MathF.Cos(4 * MathF.Atan2(dy, dx)) > 0;
                }, red);
                c.Fill((x, y) =>
                {
                    float dx = x - X(0.5f), dy = (y - Y(0.64f)) / 0.7f, d = MathF.Sqrt(dx * dx + dy * dy);
                    return d <= R(0.4f) && d >= R(0.18f) && MathF.Cos(4 * MathF.Atan2(dy, dx)) <= 0;
                }, white);
                break;
            case ToyShape.Blocks:
                c.FillRect(X(0.12f), Y(0.66f), R(0.36f), R(0.32f), red);
                c.FillRect(X(0.52f), Y(0.66f), R(0.36f), R(0.32f), blue);
                c.FillRect(X(0.32f), Y(0.32f), R(0.36f), R(0.34f), yellow);
                // The roof's half-width grows to 0.26 * 0.7 = 0.182 at its base, about the yellow
                // block's 0.18.
                c.Fill((x, y) => y >= Y(0.06f) && y <= Y(0.32f) && MathF.Abs(x - X(0.5f)) <= (y - Y(0.06f)) * 0.7f, new PaintColor(80, 180, 100));
                break;
            case ToyShape.Swing:
                c.FillRect(X(0.1f), Y(0.1f), R(0.8f), R(0.06f), wood);
                c.FillRect(X(0.1f), Y(0.1f), R(0.06f), R(0.88f), wood);
                c.FillRect(X(0.84f), Y(0.1f), R(0.06f), R(0.88f), wood);
                c.FillRect(X(0.33f), Y(0.16f), R(0.02f), R(0.54f), new PaintColor(90, 70, 50));
                c.FillRect(X(0.65f), Y(0.16f), R(0.02f), R(0.54f), new PaintColor(90, 70, 50));
                c.FillRect(X(0.28f), Y(0.7f), R(0.44f), R(0.06f), red);
                break;
            case ToyShape.Balloon:
                // The string starts at 0.6, inside the body that ends at 0.64, so it must be drawn
                // first.
                c.FillRect(X(0.495f), Y(0.6f), R(0.012f), R(0.38f), new PaintColor(90, 90, 90));
                c.FillEllipse(X(0.5f), Y(0.34f), R(0.24f), R(0.3f), red);
                c.Fill((x, y) => y >= Y(0.62f) && y <= Y(0.67f) && MathF.Abs(x - X(0.5f)) <= (y - Y(0.62f)) * 0.8f + R(0.01f), red);
                c.FillEllipse(X(0.42f), Y(0.24f), R(0.05f), R(0.08f), new PaintColor(255, 255, 255, 140));
                break;
            case ToyShape.MouseToy:
            {
                var grey = new PaintColor(160, 160, 172);
                // The tail is the lower half of a thin ring; the body, drawn next, hides its right
                // end.
                c.Fill((x, y) => { float d = MathF.Sqrt(Sq(x - X(0.2f)) + Sq(y - Y(0.72f))); return d <= R(0.2f) && d >= R(0.17f) && y > Y(0.72f); }, new PaintColor(120, 120, 130));
                c.FillEllipse(X(0.55f), Y(0.72f), R(0.34f), R(0.2f), grey);
                c.FillCircle(X(0.72f), Y(0.5f), R(0.1f), grey);
                c.FillCircle(X(0.72f), Y(0.5f), R(0.06f), new PaintColor(240, 170, 190));
                c.FillCircle(X(0.88f), Y(0.72f), R(0.04f), new PaintColor(240, 120, 150));
                c.FillCircle(X(0.76f), Y(0.66f), R(0.025f), new PaintColor(30, 30, 34));
                c.FillRect(X(0.38f), Y(0.9f), R(0.3f), R(0.04f), new PaintColor(200, 160, 60));
                break;
            }
            // Box lands here, as does any value without a case.
            default:
                c.FillRoundRect(X(0.12f), Y(0.3f), R(0.76f), R(0.66f), R(0.08f), new PaintColor(170, 110, 200));
                c.FillRoundRect(X(0.08f), Y(0.24f), R(0.84f), R(0.16f), R(0.06f), new PaintColor(110, 60, 140));
                c.FillRect(X(0.45f), Y(0.24f), R(0.1f), R(0.72f), yellow);
                break;
        }
    }

    private static float Sq(float v) => v * v;
}
