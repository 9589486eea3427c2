namespace Placeholders;

/// <summary>
/// Draws the explanatory picture pages ("tutorial_image_01" .. "_08") from the game's own figures: what each
/// page teaches (place a toy, give a bun, a friend arrives, tap it, the archive, the printer, the attraction,
/// restoring areas). The words go in the screen's caption.
/// </summary>
internal static class PagePainter
{
    public const int Pages = 8;

    /// <summary>The page a name shows (1 to 8), or 0.</summary>
    public static int PageOf(string[] words) =>
        words.Contains("tutorial") && words.Contains("image") && words.Length > 0 && int.TryParse(words[^1], out int n) && n is >= 1 and <= Pages ? n : 0;

    public static void Draw(PixelCanvas c, int page)
    {
        float w = c.Width, h = c.Height;
        c.FillRect(0, 0, w, h, new PaintColor(150, 200, 240));
        c.FillRect(0, h * 0.62f, w, h * 0.38f, new PaintColor(120, 196, 110));
        float s = Math.Min(w, h);
        var bear = FriendLook.Of(1, "");
        var lion = FriendLook.Of(2, "ネコ科 ライオン");
        var bun = new PaintColor(240, 170, 80);
        switch (page)
        {
            case 1: // hold a finger on the ground: the rest spots show their markers, and the toy list puts one there
                RestMarker(c, w * 0.3f, h * 0.78f, s);
                HeldFinger(c, w * 0.3f, h * 0.74f, s);
                Put(c, cv => ToyPainter.Draw(cv, ToyShape.Ball), w * 0.74f, h * 0.72f, s * 0.3f);
                Plus(c, w * 0.74f, h * 0.3f, s * 0.1f);
                break;
            case 2: // give the robot a bun
                Put(c, cv => ToyPainter.Draw(cv, ToyShape.Ball), w * 0.28f, h * 0.72f, s * 0.28f);
                c.FillRoundRect(w * 0.56f, h * 0.42f, s * 0.3f, s * 0.3f, s * 0.04f, new PaintColor(150, 160, 180));
                c.FillRect(w * 0.6f, h * 0.48f, s * 0.06f, s * 0.06f, new PaintColor(40, 40, 60));
                c.FillRect(w * 0.74f, h * 0.48f, s * 0.06f, s * 0.06f, new PaintColor(40, 40, 60));
                c.FillEllipse(w * 0.5f, h * 0.3f, s * 0.1f, s * 0.07f, bun);
                c.FillEllipse(w * 0.5f, h * 0.28f, s * 0.06f, s * 0.03f, FriendPainter.Shade(bun, 1.2f));
                break;
            case 3: // a friend arrives on the toy
                Put(c, cv => ToyPainter.Draw(cv, ToyShape.Ball), w * 0.5f, h * 0.8f, s * 0.3f);
                Put(c, cv => FriendPainter.Draw(cv, bear), w * 0.5f, h * 0.6f, s * 0.36f);
                for (int i = 1; i <= 3; i++)
                    c.Fill((x, y) => { float d = MathF.Sqrt((x - w * 0.8f) * (x - w * 0.8f) + (y - h * 0.2f) * (y - h * 0.2f)); return MathF.Abs(d - i * s * 0.06f) < s * 0.012f; }, new PaintColor(255, 255, 255));
                break;
            case 4: // tap the friend to watch it
                Put(c, cv => FriendPainter.Draw(cv, lion), w * 0.45f, h * 0.7f, s * 0.5f);
                c.FillCircle(w * 0.72f, h * 0.42f, s * 0.05f, new PaintColor(250, 220, 190));
                c.FillRoundRect(w * 0.7f, h * 0.42f, s * 0.06f, s * 0.2f, s * 0.03f, new PaintColor(250, 220, 190));
                c.Fill((x, y) => { float d = MathF.Sqrt((x - w * 0.72f) * (x - w * 0.72f) + (y - h * 0.4f) * (y - h * 0.4f)); return MathF.Abs(d - s * 0.1f) < s * 0.01f; }, new PaintColor(255, 255, 255));
                break;
            case 5: // the archive collects the friends met
                c.FillRoundRect(w * 0.1f, h * 0.12f, w * 0.8f, h * 0.76f, s * 0.04f, new PaintColor(250, 244, 230));
                AnimalShape[] shapes = [AnimalShape.RedPanda, AnimalShape.Lion, AnimalShape.Penguin, AnimalShape.Giraffe, AnimalShape.Zebra, AnimalShape.Capybara];
                for (int i = 0; i < shapes.Length; i++)
                {
                    var look = FriendLook.Of(i, shapes[i] switch
                    {
                        AnimalShape.RedPanda => "レッサーパンダ科", AnimalShape.Lion => "ネコ科", AnimalShape.Penguin => "ペンギン",
                        AnimalShape.Giraffe => "キリン科", AnimalShape.Zebra => "ウマ科", _ => "齧歯目",
                    });
                    Put(c, cv => FriendPainter.Draw(cv, look), w * (0.28f + i % 3 * 0.22f), h * (0.4f + i / 3 * 0.3f), s * 0.2f);
                }
                break;
            case 6: // the printer makes toys with pkpk
                c.FillRoundRect(w * 0.22f, h * 0.2f, w * 0.56f, h * 0.36f, s * 0.04f, new PaintColor(90, 110, 150));
                c.FillRect(w * 0.3f, h * 0.5f, w * 0.4f, h * 0.04f, new PaintColor(30, 30, 40));
                Put(c, cv => IconPainter.DrawItem(cv, ItemIcon.Pkpk), w * 0.5f, h * 0.34f, s * 0.16f);
                Put(c, cv => ToyPainter.Draw(cv, ToyShape.Slide), w * 0.5f, h * 0.8f, s * 0.28f);
                break;
            case 7: // the attraction: run the lanes, pick up buns
                c.FillRect(0, 0, w, h, new PaintColor(90, 170, 100));
                for (int lane = 0; lane < 3; lane++) c.FillRect(w * (0.2f + lane * 0.22f), 0, w * 0.16f, h, new PaintColor(210, 190, 140));
                Put(c, cv => FriendPainter.Draw(cv, bear), w * 0.5f, h * 0.85f, s * 0.26f);
                for (int i = 0; i < 3; i++) c.FillCircle(w * 0.5f, h * (0.2f + i * 0.15f), s * 0.04f, bun);
                break;
            default: // coins restore the areas
                Put(c, cv => IconPainter.DrawItem(cv, ItemIcon.Coin), w * 0.35f, h * 0.35f, s * 0.2f);
                Put(c, cv => IconPainter.DrawItem(cv, ItemIcon.Coin), w * 0.5f, h * 0.3f, s * 0.2f);
                Put(c, cv => ToyPainter.Draw(cv, ToyShape.Swing), w * 0.7f, h * 0.78f, s * 0.3f);
                Plus(c, w * 0.68f, h * 0.35f, s * 0.1f);
                break;
        }
    }

    /// <summary>A figure drawn on its own canvas of <paramref name="size"/>, centred at x and standing at y + size / 2.</summary>
    private static void Put(PixelCanvas page, Action<PixelCanvas> draw, float cx, float cy, float size)
    {
        int n = Math.Max(4, (int)size);
        var part = new PixelCanvas(n, n);
        draw(part);
        int ox = (int)(cx - n / 2f), oy = (int)(cy - n / 2f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int px = ox + x, py = oy + y;
                if (px < 0 || py < 0 || px >= page.Width || py >= page.Height) continue;
                int s = (y * n + x) * 4, d = (py * page.Width + px) * 4;
                int a = part.Rgba[s + 3];
                if (a == 0) continue;
                for (int k = 0; k < 3; k++) page.Rgba[d + k] = (byte)((part.Rgba[s + k] * a + page.Rgba[d + k] * (255 - a)) / 255);
                page.Rgba[d + 3] = 255;
            }
    }

    // The ring on the ground and the pointer above it that mark a rest spot while one is chosen.
    private static void RestMarker(PixelCanvas c, float cx, float cy, float s)
    {
        var marker = new PaintColor(255, 208, 64);
        c.FillEllipse(cx, cy, s * 0.2f, s * 0.05f, new PaintColor(255, 244, 160));
        c.Fill((x, y) => y >= cy - s * 0.5f && y <= cy - s * 0.32f && MathF.Abs(x - cx) <= (cy - s * 0.32f - y) * 0.6f, marker);
    }

    // A fingertip pressed and held: the ring around it fills while the finger stays.
    private static void HeldFinger(PixelCanvas c, float cx, float cy, float s)
    {
        var skin = new PaintColor(250, 220, 190);
        c.Fill((x, y) =>
        {
            float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            // Three quarters of the ring: the hold is under way.
            return MathF.Abs(d - s * 0.11f) < s * 0.012f && !(dx > 0 && dy < 0);
        }, new PaintColor(255, 255, 255));
        c.FillCircle(cx, cy, s * 0.05f, skin);
        c.FillRoundRect(cx - s * 0.03f, cy, s * 0.06f, s * 0.22f, s * 0.03f, skin);
    }

    private static void Plus(PixelCanvas c, float cx, float cy, float r)
    {
        var white = new PaintColor(255, 255, 255);
        c.FillCircle(cx, cy, r, new PaintColor(240, 120, 60));
        c.FillRect(cx - r * 0.6f, cy - r * 0.15f, r * 1.2f, r * 0.3f, white);
        c.FillRect(cx - r * 0.15f, cy - r * 0.6f, r * 0.3f, r * 1.2f, white);
    }
}
