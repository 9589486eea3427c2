/*
 * Paints two families of icon: game items through DrawItem and menu entries through DrawMenu.
 * ItemOf turns the words of a name into the item that DrawItem takes, while MenuEntries decides
 * which entry names DrawMenu accepts. Both painters centre the icon and scale it by the canvas's
 * shorter side, then lay shapes from back to front. Outlines that are not a rectangle, circle or
 * ellipse are given to Fill as a test on each point, and Star is one such test shared by several
 * icons.
 */
namespace Placeholders;

/// <summary>Draws the icons of currencies, materials and menu entries, each a sign of what it stands for.</summary>
internal static class IconPainter
{
    /// <summary>The item an icon name shows ("icon_coin", "currency_pkpk"), or null.</summary>
    public static ItemIcon? ItemOf(string[] words)
    {
        // The two-word items must be tried before the loop, since "attraction" with "coin" would
        // otherwise stop at "coin" and give the plain Coin. Word order does not matter here, and
        // "ticket" without "attraction" matches nothing.
        if (words.Contains("attraction") && words.Contains("ticket")) return ItemIcon.AttractionTicket;
        if (words.Contains("attraction") && words.Contains("coin")) return ItemIcon.AttractionCoin;
        // The first known word wins: "wood" followed by "coin" gives Wood. Case counts, and
        // unknown words such as "icon" are passed over.
        foreach (var word in words)
            switch (word)
            {
                case "coin": return ItemIcon.Coin;
                case "pkpk": return ItemIcon.Pkpk;
                case "wood": return ItemIcon.Wood;
                case "cloth": return ItemIcon.Cloth;
                case "stone": return ItemIcon.Stone;
                case "gum": return ItemIcon.Gum;
                case "iron": return ItemIcon.Iron;
            }
        return null;
    }

    public static void DrawItem(PixelCanvas c, ItemIcon item)
    {
        // On a 200 by 100 canvas m is 100, so the icon fills the middle square and leaves 50 free
        // on each side.
        float w = c.Width, h = c.Height, m = Math.Min(w, h), cx = w / 2, cy = h / 2;
        float R(float u) => u * m;
        switch (item)
        {
            case ItemIcon.Coin:
            case ItemIcon.AttractionCoin:
            {
                // Both coins share the discs below and differ in face colour and in the mark
                // stamped on them.
                var face = item == ItemIcon.Coin ? new PaintColor(246, 196, 48) : new PaintColor(120, 200, 236);
                // The discs go from largest to smallest, so each leaves a ring of the one beneath
                // it.
                c.FillCircle(cx, cy, R(0.46f), FriendPainter.Shade(face, 0.6f));
                c.FillCircle(cx, cy, R(0.4f), face);
                c.FillCircle(cx, cy, R(0.3f), FriendPainter.Shade(face, 0.85f));
                if (item == ItemIcon.Coin)
                {
                    // An "H" stamped on the coin.
                    var mark = FriendPainter.Shade(face, 0.55f);
                    // The uprights span 0.14 to 0.08 either side of the centre, and the crossbar
                    // reaches 0.1 each way, so it overlaps them by 0.02 and leaves no gap.
                    c.FillRect(cx - R(0.14f), cy - R(0.16f), R(0.06f), R(0.32f), mark);
                    c.FillRect(cx + R(0.08f), cy - R(0.16f), R(0.06f), R(0.32f), mark);
                    c.FillRect(cx - R(0.1f), cy - R(0.03f), R(0.2f), R(0.06f), mark);
                }
                else Star(c, cx, cy, R(0.2f), R(0.08f), 5, new PaintColor(255, 255, 255));
                break;
            }
            case ItemIcon.Pkpk:
                // The smaller star on the same centre leaves the darker one showing as an outline.
                Star(c, cx, cy, R(0.48f), R(0.14f), 4, new PaintColor(200, 90, 200));
                Star(c, cx, cy, R(0.38f), R(0.1f), 4, new PaintColor(255, 150, 230));
                c.FillCircle(cx, cy, R(0.08f), new PaintColor(255, 250, 255));
                break;
            case ItemIcon.Wood:
                c.FillRoundRect(cx - R(0.42f), cy - R(0.2f), R(0.7f), R(0.4f), R(0.08f), new PaintColor(150, 96, 50));
                // The cut end is centred on the log's right edge, and its half-height of 0.2
                // matches half the log's height, so it covers the rounded corners there.
                c.FillEllipse(cx + R(0.28f), cy, R(0.14f), R(0.2f), new PaintColor(226, 180, 120));
                c.FillEllipse(cx + R(0.28f), cy, R(0.07f), R(0.1f), new PaintColor(180, 130, 80));
                break;
            case ItemIcon.Cloth:
                c.FillRoundRect(cx - R(0.4f), cy - R(0.34f), R(0.8f), R(0.68f), R(0.06f), new PaintColor(120, 170, 230));
                // A corner triangle: points whose distances from the left and top edges add up to
                // less than 0.3. Offsets of 0.1 and 0.1 are in, 0.2 and 0.2 are out. The two lower
                // limits are needed because points beyond those edges have negative offsets and
                // would pass the sum.
                c.Fill((x, y) => x - (cx - R(0.4f)) + (y - (cy - R(0.34f))) < R(0.3f) && x >= cx - R(0.4f) && y >= cy - R(0.34f), new PaintColor(200, 225, 250));
                c.FillRect(cx - R(0.4f), cy + R(0.1f), R(0.8f), R(0.05f), new PaintColor(90, 130, 200));
                break;
            case ItemIcon.Stone:
                c.FillEllipse(cx, cy + R(0.06f), R(0.44f), R(0.32f), new PaintColor(120, 124, 132));
                c.FillEllipse(cx - R(0.1f), cy - R(0.02f), R(0.22f), R(0.14f), new PaintColor(170, 174, 182));
                break;
            case ItemIcon.Gum:
                // Stretching y by 1.5 before measuring flattens the ring: it reaches 0.44 sideways
                // but only about 0.29 up and down.
                c.Fill((x, y) => { float d = MathF.Sqrt(Sq(x - cx) + Sq((y - cy) * 1.5f)); return d <= R(0.44f) && d >= R(0.3f); }, new PaintColor(80, 190, 110));
                break;
            case ItemIcon.Iron:
                // The half-width grows from 0.3 at the top to about 0.45 at the bottom (0.3 + 0.42
                // * 0.35), which makes a block with a wider foot.
                c.Fill((x, y) => y >= cy - R(0.2f) && y <= cy + R(0.22f) && MathF.Abs(x - cx) <= R(0.3f) + (y - cy + R(0.2f)) * 0.35f, new PaintColor(84, 92, 104));
                c.FillRect(cx - R(0.26f), cy - R(0.16f), R(0.52f), R(0.06f), new PaintColor(150, 160, 172));
                break;
            case ItemIcon.AttractionTicket:
                c.FillRoundRect(cx - R(0.44f), cy - R(0.26f), R(0.88f), R(0.52f), R(0.06f), new PaintColor(236, 110, 90));
                c.FillCircle(cx - R(0.44f), cy, R(0.1f), new PaintColor(0, 0, 0, 0));
                c.FillRect(cx + R(0.16f), cy - R(0.22f), R(0.03f), R(0.44f), new PaintColor(255, 230, 210));
                Star(c, cx - R(0.1f), cy, R(0.16f), R(0.07f), 5, new PaintColor(255, 240, 200));
                break;
        }
    }

    /// <summary>
    /// The names DrawMenu accepts, compared case-sensitively. Each one also needs a case in
    /// DrawMenu's switch, so add to both together.
    /// </summary>
    private static readonly HashSet<string> MenuEntries =
    [
        "option", "talk", "present", "news", "contact", "help", "howtoplay", "history", "status", "push", "takeover",
        "terms", "credit", "tutorial", "prologue", "menu", "view", "debug", "title",
    ];

    public static bool IsMenuEntry(string entry) => MenuEntries.Contains(entry);

    /// <summary>A menu entry's sign, from its name's last word ("icon_menu_option": a gear); false when none is known.</summary>
    public static bool DrawMenu(PixelCanvas c, string entry, PaintColor color, PaintColor dark)
    {
        // Unknown names leave before the first fill, so the canvas is untouched.
        if (!MenuEntries.Contains(entry)) return false;
        float w = c.Width, h = c.Height, m = Math.Min(w, h), cx = w / 2, cy = h / 2;
        float R(float u) => u * m;
        var ink = new PaintColor(255, 255, 255);
        // The plate goes under every sign. Some signs paint with this same colour again later to
        // make what look like holes.
        c.FillRoundRect(cx - R(0.46f), cy - R(0.46f), R(0.92f), R(0.92f), R(0.18f), color);
        switch (entry)
        {
            case "option": // gear
                // The cosine of eight times the angle peaks eight times per turn, giving eight
                // teeth. At angle 0 it is 1 and the radius is 0.38; at 22.5 degrees it is -1 and
                // the radius is 0.3. The lower limit of 0.1 leaves the hub open.
                c.Fill((x, y) => { float d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy)); return d <= R(0.3f) + (MathF.Cos(8 * MathF.Atan2(y - cy, x - cx)) > 0.3f ? R(0.08f) : 0) && d >= R(0.1f); }, ink);
                break;
            case "talk": // speech bubble
                c.FillRoundRect(cx - R(0.32f), cy - R(0.26f), R(0.64f), R(0.4f), R(0.14f), ink);
                // The tail narrows from 0.18 wide to nothing. It begins at 0.12, just inside the
                // bubble that ends at 0.14, so the two join.
                c.Fill((x, y) => y >= cy + R(0.12f) && y <= cy + R(0.3f) && x >= cx - R(0.2f) && x <= cx - R(0.2f) + (cy + R(0.3f) - y), ink);
                break;
            case "present": // gift
                c.FillRect(cx - R(0.28f), cy - R(0.1f), R(0.56f), R(0.38f), ink);
                c.FillRect(cx - R(0.32f), cy - R(0.22f), R(0.64f), R(0.12f), ink);
                // The ribbon is last and 0.5 tall, the height of lid and box together.
                c.FillRect(cx - R(0.04f), cy - R(0.22f), R(0.08f), R(0.5f), dark);
                break;
            case "news": // envelope
                c.FillRect(cx - R(0.32f), cy - R(0.22f), R(0.64f), R(0.44f), ink);
                c.Fill((x, y) => MathF.Abs(MathF.Abs(x - cx) * 0.7f - (y - (cy - R(0.22f)))) < R(0.03f) && y < cy + R(0.05f), dark);
                break;
            case "contact": // at sign stand-in: a bubble with a question
            case "help":
            case "howtoplay": // question mark
                // The hook is a ring around a point 0.1 above the centre with its lower left
                // quarter left out. The stem starts at 0.05, before the ring ends at 0.1, so they
                // connect. All three entries share this mark, and contact adds a line beneath it.
                c.Fill((x, y) => { float d = MathF.Sqrt(Sq(x - cx) + Sq(y - (cy - R(0.1f)))); return d <= R(0.2f) && d >= R(0.1f) && !(y > cy - R(0.1f) && x < cx); }, ink);
                c.FillRect(cx - R(0.05f), cy + R(0.05f), R(0.1f), R(0.1f), ink);
                c.FillCircle(cx, cy + R(0.26f), R(0.06f), ink);
                if (entry == "contact") c.FillRect(cx - R(0.34f), cy + R(0.34f), R(0.68f), R(0.04f), ink);
                break;
            case "history": // clock
                c.FillCircle(cx, cy, R(0.32f), ink);
                // A disc in the plate's colour turns the white one into a ring 0.06 wide, so it
                // must come before the hands.
                c.FillCircle(cx, cy, R(0.26f), color);
                c.FillRect(cx - R(0.03f), cy - R(0.2f), R(0.06f), R(0.22f), ink);
                c.FillRect(cx - R(0.03f), cy - R(0.03f), R(0.18f), R(0.06f), ink);
                break;
            case "status": // person
                c.FillCircle(cx, cy - R(0.14f), R(0.13f), ink);
                c.FillEllipse(cx, cy + R(0.22f), R(0.26f), R(0.16f), ink);
                break;
            case "push": // bell
                c.FillEllipse(cx, cy - R(0.02f), R(0.22f), R(0.26f), ink);
                c.FillRect(cx - R(0.3f), cy + R(0.14f), R(0.6f), R(0.08f), ink);
                c.FillCircle(cx, cy + R(0.28f), R(0.06f), ink);
                break;
            case "takeover": // two arrows
                c.FillRect(cx - R(0.3f), cy - R(0.16f), R(0.44f), R(0.08f), ink);
                // The head's length falls by one for each step away from the shaft's middle line,
                // which gives a tip at 0.3 and a base 0.32 tall. The second arrow mirrors it.
                c.Fill((x, y) => x >= cx + R(0.14f) && x - (cx + R(0.14f)) <= R(0.16f) - MathF.Abs(y - (cy - R(0.12f))), ink);
                c.FillRect(cx - R(0.14f), cy + R(0.1f), R(0.44f), R(0.08f), ink);
                c.Fill((x, y) => x <= cx - R(0.14f) && (cx - R(0.14f)) - x <= R(0.16f) - MathF.Abs(y - (cy + R(0.14f))), ink);
                break;
            case "terms": // a page with lines
            case "credit":
                c.FillRect(cx - R(0.24f), cy - R(0.32f), R(0.48f), R(0.64f), ink);
                // The lines start at -0.2, -0.07, 0.06 and 0.19, all within the page, which ends
                // at 0.32.
                for (int i = 0; i < 4; i++) c.FillRect(cx - R(0.16f), cy - R(0.2f) + i * R(0.13f), R(0.32f), R(0.04f), dark);
                if (entry == "credit") Star(c, cx + R(0.2f), cy + R(0.24f), R(0.14f), R(0.06f), 5, new PaintColor(250, 200, 60));
                break;
            case "tutorial": // an open book
                // The pages stop 0.02 short of the centre on each side, and the plate showing
                // between them forms the spine.
                c.FillRect(cx - R(0.34f), cy - R(0.22f), R(0.32f), R(0.44f), ink);
                c.FillRect(cx + R(0.02f), cy - R(0.22f), R(0.32f), R(0.44f), ink);
                break;
            case "prologue": // a film frame with a play mark
                c.FillRect(cx - R(0.34f), cy - R(0.24f), R(0.68f), R(0.48f), ink);
                // The triangle's base is at -0.1 and its tip at 0.12; the factor 1.4 limits its
                // half-height to about 0.16.
                c.Fill((x, y) => x >= cx - R(0.1f) && x - (cx - R(0.1f)) <= R(0.22f) - MathF.Abs(y - cy) * 1.4f, dark);
                break;
            case "title": // a house: back to the start
                // The roof widens from a point to about 0.34 either side at its foot, overhanging
                // the walls at 0.22.
                c.Fill((x, y) => y >= cy - R(0.3f) && y <= cy - R(0.02f) && MathF.Abs(x - cx) <= (y - (cy - R(0.3f))) * 1.2f, ink);
                c.FillRect(cx - R(0.22f), cy - R(0.02f), R(0.44f), R(0.3f), ink);
                c.FillRect(cx - R(0.06f), cy + R(0.1f), R(0.12f), R(0.18f), color);
                break;
            case "menu": // three bars
                // Subtracting 0.05, half a bar's height, centres the bars on -0.18, 0 and 0.18.
                for (int i = -1; i <= 1; i++) c.FillRoundRect(cx - R(0.28f), cy + i * R(0.18f) - R(0.05f), R(0.56f), R(0.1f), R(0.05f), ink);
                break;
            case "view": // an eye
                c.Fill((x, y) => Sq((x - cx) / R(0.34f)) + Sq((y - cy) / R(0.2f)) <= 1, ink);
                c.FillCircle(cx, cy, R(0.12f), dark);
                break;
            case "debug": // a bug
                c.FillEllipse(cx, cy + R(0.04f), R(0.18f), R(0.24f), ink);
                c.FillCircle(cx, cy - R(0.22f), R(0.1f), ink);
                // The legs run straight across in the body's own colour, so they show only where
                // they stick out.
                for (int i = -1; i <= 1; i++) c.FillRect(cx - R(0.32f), cy + i * R(0.12f), R(0.64f), R(0.03f), ink);
                break;
            default:
                // Reached by a name that is in MenuEntries but has no case above; by then the
                // plate has been painted, although the result is false.
                return false;
        }
        return true;
    }

    /// <summary>A star of <paramref name="points"/> points between the inner and outer radius.</summary>
    public static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, int points, PaintColor color) =>
        c.Fill((x, y) =>
        {
            // The box passed with the colour below limits the work to the star's surroundings, so
            // it must contain the outer radius.
            float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            // A quarter turn is added so that a point faces up, y growing downwards: straight up
            // is -90 degrees and becomes 0. Five points give sectors of 72 degrees.
            float a = MathF.Atan2(dy, dx) + MathF.PI / 2, sector = 2 * MathF.PI / points;
            // The inner remainder can be negative, and adding a sector brings it back into range.
            // At a sector's edge the fraction 0 gives 1, and halfway 0.5 gives 0.
            float t = MathF.Abs(((a % sector + sector) % sector) / sector * 2 - 1); // 1 at a point, 0 between
            // Squaring t bends the sides inwards. With radii 0.2 and 0.08, t of 0.5 allows 0.11,
            // where a plain blend would allow 0.14.
            return d <= inner + (outer - inner) * t * t;
        }, color, cx - outer, cy - outer, cx + outer + 1, cy + outer + 1);

    private static float Sq(float v) => v * v;
}
