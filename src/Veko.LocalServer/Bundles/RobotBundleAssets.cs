/*
 * Draws the guide robot's pictures and builds the JSON object tree that shows them, all as one
 * bundle spec that PlaceholderBundles.Build yields when GuideRobot is set. Build collects the
 * pictures and the template; Template nests the sprites under "View" and "View" under the root.
 * Sprites point at pictures by bundle and asset name, so those names have to match the ones Build
 * gives. Shadow and Basket fill RGBA arrays through Put and encode them as PNG.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Formats;
using Placeholders;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The guide robot's bundle "friend_020001001": the robot object "020001001" (tap box, a "View" with the
/// walking and standing states, its shadow, body and six basket pictures: blue then red, full, middle,
/// little) and the pictures it shows. A basket's buns are drawn in their colour, fewer as it empties.
/// </summary>
public static class RobotBundleAssets
{
    public const string Bundle = "friend_020001001", Asset = "020001001";
    private const float BodyWidth = 240, BodyHeight = 300;
    /// <summary>
    /// Used both as the pixel size of the basket pictures and as the size of their sprites.
    /// </summary>
    private const int BasketWidth = 120, BasketHeight = 100;

    /// <summary>
    /// Template picks states by index in its transitions (0, 1, 2, 4 and 6), so reordering or
    /// inserting entries would silently redirect them. The water states have no transition.
    /// </summary>
    private static readonly string[] States =
    [
        "Base Layer.Ro1_stand_1", "Base Layer.Ro1_stand_2", "Base Layer.Ro1_stand_3", "Base Layer.Ro1_stand_Water_1",
        "Base Layer.Ro1_walk_Left", "Base Layer.Ro1_walk_Left_Water", "Base Layer.Ro1_walk_Right", "Base Layer.Ro1_walk_Right_Water",
    ];

    /// <summary>
    /// Pictures 1 to 3 are blue and 4 to 6 red, each run with 3, 2 and 1 buns. For n = 5, (5 - 1) %
    /// 3 is 1, so it is red with 2 buns.
    /// </summary>
    public static PlaceholderBundles.Spec Build() => new(Bundle,
    [
        Picture("robot-body", PlaceholderPictures.CreatePng("robot_guide_020001001", 240, 300)),
        Picture("robot-shadow", Shadow()),
        .. Enumerable.Range(1, 6).Select(n => Picture("basket-" + N(n), Basket(red: n > 3, buns: 3 - (n - 1) % 3))),
        Template(),
    ], []);

    private static BundleAsset Template()
    {
        // Returns a new node on each call because a JsonNode can have only one parent; adding one
        // instance to two arrays would throw.
        JsonObject Parameter(string name, string type) => new() { ["name"] = name, ["type"] = type };
        JsonObject Transition(string from, string to, string parameter, int value) =>
            new() { ["from"] = from, ["to"] = to, ["parameter"] = parameter, ["value"] = value };
        // roMoveDirX selects left at -1, right at 1 and goes back to the first standing state at
        // 0. roStandby moves between the standing states: 2 and 3 leave the first, 1 returns to
        // it.
        var transitions = new JsonArray(
            Transition("", States[4], "roMoveDirX", -1), Transition("", States[6], "roMoveDirX", 1),
            Transition(States[4], States[0], "roMoveDirX", 0), Transition(States[6], States[0], "roMoveDirX", 0),
            Transition(States[0], States[1], "roStandby", 2), Transition(States[0], States[2], "roStandby", 3),
            Transition(States[1], States[0], "roStandby", 1), Transition(States[2], States[0], "roStandby", 1));
        var children = new JsonArray(
            Child("Shadow", 0, 50, Sprite("robot-shadow", 200, 50)),
            Child("Body", 0, BodyHeight / 2, Sprite("robot-body", BodyWidth, BodyHeight)));
        // The six baskets share one position, about (100.8, 135), and differ in name and picture.
        // Each carries its own animator with a single looping state.
        for (int n = 1; n <= 6; n++)
        {
            var basket = Sprite("basket-" + N(n), BasketWidth, BasketHeight);
            var animator = new JsonObject
            {
                ["type"] = "Animator",
                ["states"] = new JsonArray(new JsonObject { ["name"] = "Base Layer.Idle", ["length"] = 1, ["loop"] = true }),
                ["parameters"] = new JsonArray(Parameter("roMoveDirX", "Int"), Parameter("roInWater", "Bool")),
            };
            children.Add(Child("TavomanBasket" + N(n), BodyWidth * 0.42f, BodyHeight * 0.45f, basket, animator));
        }
        var view = new JsonObject
        {
            ["name"] = "View",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Animator",
                ["states"] = new JsonArray(States.Select(s => (JsonNode)new JsonObject { ["name"] = s, ["length"] = 1.2, ["loop"] = true }).ToArray()),
                ["parameters"] = new JsonArray(Parameter("roStandby", "Int"), Parameter("roMoveDirX", "Int"), Parameter("roTavmanOn", "Int"),
                    Parameter("roInWater", "Bool")),
                ["transitions"] = transitions,
            }),
            ["children"] = children,
        };
        // The box has the body sprite's size and the same centre, (0, 150), so the tap area covers
        // the picture; change them together.
        var root = new JsonObject
        {
            ["name"] = Asset,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "BoxCollider2D", ["size"] = new JsonArray(BodyWidth, BodyHeight), ["offset"] = new JsonArray(0, BodyHeight / 2),
            }),
            ["children"] = new JsonArray(view),
        };
        return new BundleAsset(Asset, "template", Asset + ".json", JsonSerializer.SerializeToUtf8Bytes(root));
    }

    private static JsonObject Child(string name, float x, float y, params JsonObject[] components) =>
        new() { ["name"] = name, ["position"] = new JsonArray(x, y, 0), ["components"] = new JsonArray(components) };

    /// <summary>
    /// Shadow, body and baskets get the same sortingOrder, so this value does not rank them against
    /// each other.
    /// </summary>
    private static JsonObject Sprite(string picture, float width, float height) => new()
    {
        ["type"] = "SpriteRenderer",
        ["texture"] = new JsonObject { ["bundle"] = Bundle, ["asset"] = picture },
        ["size"] = new JsonArray(width, height),
        ["sortingOrder"] = 41,
    };

    private static BundleAsset Picture(string asset, byte[] png) => new(asset, "texture", asset + ".png", png);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static byte[] Shadow()
    {
        const int w = 100, h = 26;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Scales the pixel's distance from the centre so that the ellipse's edge lies at
                // 1. Pixel (50, 13) gives (0, 0) and is painted; the corner (0, 0) gives (-1, -1),
                // a sum of 2, and stays transparent as the new array is all zeros.
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                if (dx * dx + dy * dy <= 1) Put(rgba, w, x, y, 0, 0, 0, 90);
            }
        return PngEncoder.Encode(w, h, rgba);
    }

    // A wicker basket with up to three buns of the bun's colour on top.
    private static byte[] Basket(bool red, int buns)
    {
        const int w = BasketWidth, h = BasketHeight;
        var rgba = new byte[w * h * 4];
        (byte r, byte g, byte b) bun = red ? ((byte)226, (byte)70, (byte)80) : ((byte)70, (byte)120, (byte)226);
        // Buns fill left, right, then middle, at x 36, 84 and 60. The third sits higher, at y 28
        // instead of 42, and overwrites the others where they overlap.
        float[] centres = [w * 0.3f, w * 0.7f, w * 0.5f];
        for (int k = 0; k < buns; k++)
        {
            float cx = centres[k], cy = k == 2 ? h * 0.28f : h * 0.42f, radius = h * 0.2f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius) Put(rgba, w, x, y, bun.r, bun.g, bun.b, 255);
        }
        // Drawn after the buns so that the basket hides their lower parts: a lower bun reaches y
        // 62 and the basket starts at 50. The sides slope inwards; at y 90 the inset is 10,
        // leaving x 10 to 109.
        for (int y = h / 2; y < h; y++)
        {
            float inset = (y - h / 2f) * 0.25f;
            for (int x = (int)inset; x < w - inset; x++)
            {
                // Makes a checkerboard of 8-pixel squares in two browns.
                bool weave = (x / 8 + y / 8) % 2 == 0;
                Put(rgba, w, x, y, weave ? (byte)170 : (byte)140, weave ? (byte)110 : (byte)88, 50, 255);
            }
        }
        return PngEncoder.Encode(w, h, rgba);
    }

    /// <summary>
    /// Overwrites the pixel without blending and does not check x, so an x beyond the width would
    /// land in the next row. With width 100, pixel (3, 2) starts at byte 812.
    /// </summary>
    private static void Put(byte[] rgba, int width, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * width + x) * 4;
        rgba[i] = r;
        rgba[i + 1] = g;
        rgba[i + 2] = b;
        rgba[i + 3] = a;
    }
}
