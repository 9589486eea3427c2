/*
 * Paints a friend as flat shapes laid one over another, keeping no state between calls. Draw
 * places each shape in fractions of a square box, and its local functions X, Y and R turn those
 * fractions into canvas positions and lengths. Later shapes cover earlier ones, so the order of
 * calls inside a case is part of the picture. Shade derives the darker and lighter tones from the
 * coat, and IconPainter uses it too.
 */
namespace Placeholders;

/// <summary>Draws a friend's silhouette: a body, a head and the marks of its kind, in its coat colour.</summary>
internal static class FriendPainter
{
    public static void Draw(PixelCanvas c, FriendLook look)
    {
        // The shorter side sets the scale, so the animal keeps its proportions on any canvas. At
        // 200 by 100, m is 100, ox is 50 and oy is 0; at 100 by 200, ox is 0 and oy is 100, which
        // leaves the spare height above the head.
        float w = c.Width, h = c.Height, m = Math.Min(w, h);
        float ox = (w - m) / 2, oy = h - m; // a square box standing on the picture's bottom
        float X(float u) => ox + u * m;
        float Y(float v) => oy + v * m;
        float R(float u) => u * m;
        var coat = look.Coat;
        var dark = Shade(coat, 0.55f);
        var light = Shade(coat, 1.3f);
        var white = new PaintColor(250, 250, 246);
        var black = new PaintColor(30, 30, 34);

        // The gap runs from the centre to each eye, so the eyes stand twice that far apart.
        void Eyes(float cx, float cy, float gap, float size, PaintColor eye)
        {
            c.FillCircle(X(cx - gap), Y(cy), R(size), eye);
            c.FillCircle(X(cx + gap), Y(cy), R(size), eye);
        }

        // Paints vertical bars, black where the fraction of x within one step is below width. With
        // step 0.08 and width 0.035, x at 0.17 leaves 0.01 and is black, while 0.15 leaves 0.07
        // and is not. Adding step before the second remainder keeps the value positive left of the
        // box, where C# gives a negative remainder. The last four arguments bound the area, and
        // inside trims it to a shape.
        void Stripes(float x0, float y0, float x1, float y1, float step, float width, Func<float, float, bool> inside)
        {
            c.Fill((x, y) => inside(x, y) && ((x - X(0)) / m % step + step) % step < width, black, X(x0), Y(y0), X(x1), Y(y1));
        }

        switch (look.Shape)
        {
            case AnimalShape.Penguin:
                c.FillEllipse(X(0.5f), Y(0.6f), R(0.27f), R(0.36f), coat);
                c.FillEllipse(X(0.5f), Y(0.66f), R(0.18f), R(0.28f), white);
                c.FillEllipse(X(0.4f), Y(0.95f), R(0.08f), R(0.035f), new PaintColor(240, 150, 40));
                c.FillEllipse(X(0.6f), Y(0.95f), R(0.08f), R(0.035f), new PaintColor(240, 150, 40));
                Eyes(0.5f, 0.38f, 0.07f, 0.028f, black);
                // The beak is a triangle pointing down: its half-width shrinks from 0.06 at the
                // top (0.05 * 1.2) to 0 at 0.47.
                c.Fill((x, y) => y >= Y(0.42f) && y <= Y(0.47f) && MathF.Abs(x - X(0.5f)) <= (Y(0.47f) - y) * 1.2f, new PaintColor(240, 150, 40));
                break;
            case AnimalShape.Flamingo:
                // The legs come first so that the body, which reaches down to 0.69, hides their
                // tops.
                c.FillRect(X(0.44f), Y(0.62f), R(0.025f), R(0.36f), dark);
                c.FillRect(X(0.53f), Y(0.62f), R(0.025f), R(0.36f), dark);
                c.FillEllipse(X(0.5f), Y(0.55f), R(0.26f), R(0.14f), coat);
                c.FillRect(X(0.64f), Y(0.16f), R(0.05f), R(0.36f), coat);
                c.FillCircle(X(0.66f), Y(0.14f), R(0.08f), coat);
                c.FillRect(X(0.72f), Y(0.13f), R(0.1f), R(0.04f), black);
                c.FillCircle(X(0.66f), Y(0.12f), R(0.018f), black);
                break;
            case AnimalShape.Giraffe:
                c.FillRect(X(0.3f), Y(0.72f), R(0.05f), R(0.26f), dark);
                c.FillRect(X(0.62f), Y(0.72f), R(0.05f), R(0.26f), dark);
                c.FillEllipse(X(0.48f), Y(0.66f), R(0.24f), R(0.13f), coat);
                c.FillRect(X(0.6f), Y(0.14f), R(0.1f), R(0.52f), coat);
                c.FillEllipse(X(0.68f), Y(0.13f), R(0.12f), R(0.07f), coat);
                c.FillRect(X(0.62f), Y(0.02f), R(0.02f), R(0.06f), dark);
                c.FillRect(X(0.68f), Y(0.02f), R(0.02f), R(0.06f), dark);
                // The spots follow the neck and body fills, which would otherwise cover them. The
                // two at heights 0.3 and 0.48 lie on the neck, within its 0.6 to 0.7 width; the
                // others lie on the body.
                foreach (var (sx, sy) in new[] { (0.4f, 0.62f), (0.52f, 0.7f), (0.3f, 0.66f), (0.64f, 0.3f), (0.66f, 0.48f), (0.56f, 0.62f) })
                    c.FillCircle(X(sx), Y(sy), R(0.03f), dark);
                c.FillCircle(X(0.7f), Y(0.11f), R(0.018f), black);
                break;
            case AnimalShape.Elephant:
                c.FillEllipse(X(0.5f), Y(0.68f), R(0.36f), R(0.26f), coat);
                c.FillRect(X(0.22f), Y(0.78f), R(0.1f), R(0.2f), coat);
                c.FillRect(X(0.68f), Y(0.78f), R(0.1f), R(0.2f), coat);
                // The ears go under the head, whose circle covers their inner edges, and the trunk
                // goes over it in the same colour so that no seam shows.
                c.FillEllipse(X(0.26f), Y(0.38f), R(0.17f), R(0.2f), dark);
                c.FillEllipse(X(0.74f), Y(0.38f), R(0.17f), R(0.2f), dark);
                c.FillCircle(X(0.5f), Y(0.38f), R(0.2f), coat);
                c.FillRoundRect(X(0.46f), Y(0.44f), R(0.08f), R(0.36f), R(0.04f), coat);
                Eyes(0.5f, 0.34f, 0.09f, 0.025f, black);
                break;
            case AnimalShape.Zebra:
            {
                // One test serves both the body fill and its stripes, so the stripes cannot spill
                // past the outline. The box given to Stripes, 0.15 to 0.75 by 0.45 to 0.8, has to
                // contain this ellipse, or the bars would be cut short.
                Func<float, float, bool> body = (x, y) => Sq((x - X(0.45f)) / R(0.3f)) + Sq((y - Y(0.62f)) / R(0.16f)) <= 1;
                c.FillRect(X(0.22f), Y(0.7f), R(0.06f), R(0.28f), coat);
                c.FillRect(X(0.62f), Y(0.7f), R(0.06f), R(0.28f), coat);
                c.Fill(body, coat);
                c.FillRect(X(0.62f), Y(0.24f), R(0.12f), R(0.36f), coat);
                c.FillRoundRect(X(0.6f), Y(0.14f), R(0.3f), R(0.14f), R(0.06f), coat);
                c.FillRect(X(0.6f), Y(0.2f), R(0.04f), R(0.3f), black);
                Stripes(0.15f, 0.45f, 0.75f, 0.8f, 0.08f, 0.035f, body);
                // The box here is exactly the neck rectangle, so the test can accept every point.
                // If the neck moves, this box must move with it.
                Stripes(0.62f, 0.24f, 0.74f, 0.6f, 0.06f, 0.025f, (x, y) => true);
                c.FillCircle(X(0.76f), Y(0.19f), R(0.02f), black);
                c.FillRect(X(0.86f), Y(0.16f), R(0.04f), R(0.1f), black);
                break;
            }
            case AnimalShape.Meerkat:
                c.FillEllipse(X(0.5f), Y(0.65f), R(0.14f), R(0.3f), coat);
                c.FillEllipse(X(0.5f), Y(0.7f), R(0.08f), R(0.22f), light);
                c.FillCircle(X(0.5f), Y(0.26f), R(0.12f), coat);
                c.FillEllipse(X(0.5f), Y(0.31f), R(0.06f), R(0.05f), light);
                // The dark patches are centred where Eyes puts the pupils, 0.05 either side of the
                // middle, so change both together.
                c.FillEllipse(X(0.45f), Y(0.24f), R(0.035f), R(0.03f), dark);
                c.FillEllipse(X(0.55f), Y(0.24f), R(0.035f), R(0.03f), dark);
                Eyes(0.5f, 0.24f, 0.05f, 0.016f, black);
                c.FillCircle(X(0.5f), Y(0.31f), R(0.018f), black);
                break;
            case AnimalShape.Capybara:
                c.FillEllipse(X(0.45f), Y(0.7f), R(0.38f), R(0.22f), coat);
                c.FillRoundRect(X(0.52f), Y(0.34f), R(0.38f), R(0.28f), R(0.12f), coat);
                c.FillCircle(X(0.6f), Y(0.34f), R(0.045f), dark);
                c.FillCircle(X(0.66f), Y(0.44f), R(0.024f), black);
                c.FillEllipse(X(0.86f), Y(0.5f), R(0.035f), R(0.03f), dark);
                break;
            // Bear, RedPanda, Lion and Tiger have no case of their own and land here. A new
            // AnimalShape without a case would be painted as a plain bear.
            default:
            {
                // Bear-like: a round body and head; the cats and the red panda add their marks.
                float ear = look.Shape == AnimalShape.RedPanda ? 0.1f : 0.08f;
                if (look.Shape == AnimalShape.RedPanda)
                {
                    // Five discs climb from 0.86 to 0.58, alternating coat and dark. Their spacing
                    // of 0.07 is less than their radius of 0.075, so they overlap into one ringed
                    // tail. The tail precedes the body, which hides where it joins.
                    for (int i = 0; i < 5; i++)
                        c.FillCircle(X(0.78f), Y(0.86f - i * 0.07f), R(0.075f), i % 2 == 0 ? coat : dark);
                }
                if (look.Shape == AnimalShape.Lion)
                {
                    c.FillRect(X(0.72f), Y(0.7f), R(0.18f), R(0.03f), coat);
                    c.FillCircle(X(0.9f), Y(0.71f), R(0.04f), Shade(coat, 0.6f));
                }
                c.FillEllipse(X(0.5f), Y(0.72f), R(0.26f), R(0.24f), coat);
                // The mane goes between body and head: the head's radius of 0.22 over the mane's
                // 0.3 leaves a ring 0.08 wide.
                if (look.Shape == AnimalShape.Lion) c.FillCircle(X(0.5f), Y(0.38f), R(0.3f), Shade(coat, 0.62f));
                c.FillCircle(X(0.32f), Y(0.18f), R(ear), look.Shape == AnimalShape.RedPanda ? white : dark);
                c.FillCircle(X(0.68f), Y(0.18f), R(ear), look.Shape == AnimalShape.RedPanda ? white : dark);
                c.FillCircle(X(0.32f), Y(0.18f), R(ear * 0.55f), coat);
                c.FillCircle(X(0.68f), Y(0.18f), R(ear * 0.55f), coat);
                c.FillCircle(X(0.5f), Y(0.38f), R(0.22f), coat);
                if (look.Shape == AnimalShape.Tiger)
                {
                    // Repeats the centre and radius of the head circle above, to keep the face
                    // stripes within it.
                    Func<float, float, bool> head = (x, y) => Sq(x - X(0.5f)) + Sq(y - Y(0.38f)) <= Sq(R(0.22f));
                    // Bands 0.03 thick repeat every 0.08 down the head, and the middle 0.08 either
                    // side stays clear. The head begins at 0.16, above the 0.2 the bands count
                    // from, so the raw remainder there is -0.04; adding 0.08 makes it 0.04, which
                    // is correctly left unpainted.
                    c.Fill((x, y) => head(x, y) && MathF.Abs(x - X(0.5f)) > R(0.08f) && ((y - Y(0.2f)) / m % 0.08f + 0.08f) % 0.08f < 0.03f, black);
                    c.Fill((x, y) => Sq((x - X(0.5f)) / R(0.26f)) + Sq((y - Y(0.72f)) / R(0.24f)) <= 1 && ((x - X(0.2f)) / m % 0.09f + 0.09f) % 0.09f < 0.03f, black);
                }
                // The muzzle comes after the stripes, so it covers the inner ends that reach under
                // it.
                var muzzle = look.Shape is AnimalShape.RedPanda or AnimalShape.Tiger ? white : light;
                c.FillEllipse(X(0.5f), Y(0.45f), R(0.11f), R(0.08f), muzzle);
                if (look.Shape == AnimalShape.RedPanda)
                {
                    c.FillEllipse(X(0.4f), Y(0.36f), R(0.05f), R(0.03f), white);
                    c.FillEllipse(X(0.6f), Y(0.36f), R(0.05f), R(0.03f), white);
                }
                Eyes(0.5f, 0.34f, 0.085f, 0.025f, black);
                c.FillEllipse(X(0.5f), Y(0.42f), R(0.035f), R(0.025f), black);
                break;
            }
        }
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Scales the three colour channels and hands the fourth value on unchanged. The cast drops the
    /// fraction, so 150 at 0.55 gives 82. The clamp matters for factors above 1: 246 at 1.3 is
    /// 319.8, which a byte cannot hold, and becomes 255.
    /// </summary>
    internal static PaintColor Shade(PaintColor c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
