using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Placeholders;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The assets of an area bundle and a toy's object: the "day" and "night" backgrounds as object
/// templates (children "Toys/n", "Sparkles/n", "View/layer/movable", main layer "Main") with their
/// scenery pictures and "Settings-day"/"Settings-night" records (view size, layers, drifting
/// clouds, robot paths, environment sounds), and "{id}-obj" with its "View" and "Spots/n".
/// </summary>
public static class AreaBundleAssets
{
    public const int ViewWidth = 2400, ViewHeight = 1780;
    public const int SparkleSpots = 3;
    /// <summary>Where a toy's picture stands above its rest point, in the toy's own units.</summary>
    public const float ToySize = 300;
    /// <summary>A friend's height on its spot, in the toy's own units.</summary>
    public const float FriendHeight = 220;

    private static readonly (string Layer, int Distance, int Order, ParkPictures.Part Part, float Y, float Width, float Height)[] Layers =
    [
        ("Sky", 1, -40, ParkPictures.Part.Sky, 0, 3600, ViewHeight),
        ("Hills", 1, -30, ParkPictures.Part.Hills, -100, 3600, 500),
        ("Main", 0, -20, ParkPictures.Part.Ground, -570, ViewWidth, 840),
        ("Front", 0, 50, ParkPictures.Part.Front, -ViewHeight / 2f + 80, 3000, 220),
    ];

    private static readonly (string Name, float X, float Y, int Speed)[] Clouds = [("Cloud1", -700, 620, -3), ("Cloud2", 400, 720, 2)];

    public static IEnumerable<BundleAsset> Area(long areaId, long[] rests)
    {
        string bundle = "area_" + D2(areaId);
        foreach (var (zone, night) in new[] { ("day", false), ("night", true) })
        {
            foreach (var layer in Layers)
                yield return Picture(Scenery(layer.Part, zone), layer.Part, bundle, night, 480, (int)(480 * layer.Height / layer.Width));
            yield return Picture("cloud-" + zone, ParkPictures.Part.Cloud, bundle, night, 160, 80);
            yield return Picture("rest-" + zone, ParkPictures.Part.Cloud, bundle, night, 120, 30);
            yield return Template(zone, AreaTemplate(bundle, zone, rests));
            yield return Json("Settings-" + zone, Settings(zone));
        }
    }

    /// <summary>
    /// A toy's object: its picture ("View") standing on the rest point, and its spots: perches side by side
    /// on its top, and the spots whose friends walk on the ground at its foot, since a walker strolls to either
    /// side of the rest's centre and would otherwise step onto a perch beside its own.
    /// </summary>
    public static BundleAsset ToyObject(long toyId, long[] spots, IReadOnlyCollection<long>? walking = null)
    {
        string bundle = "toy_" + D4(toyId);
        var spotNodes = new JsonArray();
        foreach (bool walks in new[] { false, true })
        {
            var row = spots.Where(n => (walking?.Contains(n) ?? false) == walks).ToArray();
            for (int i = 0; i < row.Length; i++)
                spotNodes.Add(new JsonObject
                {
                    ["name"] = row[i].ToString(CultureInfo.InvariantCulture),
                    ["position"] = Vec((i - (row.Length - 1) / 2f) * 200, walks ? 0 : ToySize * 0.9f),
                });
        }
        var root = new JsonObject
        {
            ["name"] = D4(toyId) + "-obj",
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "View", ["position"] = Vec(0, ToySize / 2),
                    ["components"] = new JsonArray(Sprite(bundle, D4(toyId) + "-sprite", ToySize, ToySize, 41)),
                },
                new JsonObject { ["name"] = "Spots", ["children"] = spotNodes }),
        };
        return Template(D4(toyId) + "-obj", root);
    }

    /// <summary>
    /// A friend's figure in one motion: its picture standing on the spot, a "Center" the camera
    /// follows, and an animator with the face, tap, facing and walking parameters the park sets.
    /// </summary>
    public static BundleAsset FriendFigure(string bundle, string asset, string picture)
    {
        JsonObject Parameter(string name, string type) => new() { ["name"] = name, ["type"] = type };
        var root = new JsonObject
        {
            ["name"] = asset,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Animator",
                ["states"] = new JsonArray(new JsonObject { ["name"] = "Idle", ["length"] = 1, ["loop"] = true }),
                ["parameters"] = new JsonArray(Parameter("eyebrows", "Int"), Parameter("eye", "Int"), Parameter("mouth", "Int"),
                    Parameter("tapped", "Int"), Parameter("isleft", "Bool"), Parameter("pose", "Int"), Parameter("walk", "Int")),
            }),
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Body", ["position"] = Vec(0, FriendHeight / 2),
                    ["components"] = new JsonArray(Sprite(bundle, picture, FriendHeight * 0.9f, FriendHeight, 42)),
                },
                new JsonObject { ["name"] = "Center", ["position"] = Vec(0, FriendHeight / 2) }),
        };
        return Template(asset, root);
    }

    /// <summary>
    /// Where the <paramref name="index"/>-th rest of <paramref name="count"/> stands on the ground. The first
    /// rest stands in the middle, in front, where the park opens: the first-run tutorial puts its toy there
    /// and its guide speaks of the toy in front of the player. The others stand left and right of it.
    /// </summary>
    public static (float X, float Y) RestPosition(int index, int count)
    {
        int slot = index == 0 ? count / 2 : index <= count / 2 ? index - 1 : index;
        float span = ViewWidth * 0.7f;
        float x = count <= 1 ? 0 : -span / 2 + span * slot / (count - 1);
        // The first rest stands a little back, clear of the guide's speech box at the foot of the screen.
        return (x, -ViewHeight * 0.28f + (index == 0 ? 60 : index % 2 == 1 ? -110 : 0));
    }

    private static JsonObject AreaTemplate(string bundle, string zone, long[] rests)
    {
        var toys = new JsonArray();
        for (int i = 0; i < rests.Length; i++)
        {
            var (x, y) = RestPosition(i, rests.Length);
            toys.Add(new JsonObject
            {
                ["name"] = rests[i].ToString(CultureInfo.InvariantCulture), ["position"] = Vec(x, y),
                // The rest's own marker picture (hidden by the park) and its tap circle, which takes in the whole
                // marker the park draws over the rest during the selection (its ring and the pointer just above it)
                // and no other rest's, however many rests stand side by side.
                ["components"] = new JsonArray(
                    Sprite(bundle, "rest-" + zone, 240, 60, 40),
                    new JsonObject { ["type"] = "CircleCollider2D", ["radius"] = 120, ["offset"] = new JsonArray(0, 70) }),
            });
        }
        var sparkles = new JsonArray();
        for (int i = 1; i <= SparkleSpots; i++)
            sparkles.Add(new JsonObject
            {
                ["name"] = i.ToString(CultureInfo.InvariantCulture), ["position"] = Vec(-800 + i * 400, -ViewHeight * 0.12f),
                ["components"] = new JsonArray(Sprite("area_sparkle", "sparkle", 60, 60, 45)),
            });
        var view = new JsonArray();
        foreach (var layer in Layers)
        {
            var node = new JsonObject
            {
                ["name"] = layer.Layer, ["position"] = Vec(0, 0),
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Picture", ["position"] = Vec(0, layer.Y),
                    ["components"] = new JsonArray(Sprite(bundle, Scenery(layer.Part, zone), layer.Width, layer.Height, layer.Order)),
                }),
            };
            if (layer.Layer == "Sky")
                foreach (var cloud in Clouds)
                    ((JsonArray)node["children"]!).Add(new JsonObject
                    {
                        ["name"] = cloud.Name, ["position"] = Vec(cloud.X, cloud.Y),
                        ["components"] = new JsonArray(Sprite(bundle, "cloud-" + zone, 320, 160, layer.Order + 1)),
                    });
            view.Add(node);
        }
        return new JsonObject
        {
            ["name"] = zone,
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "View", ["children"] = view },
                new JsonObject { ["name"] = "Toys", ["children"] = toys },
                new JsonObject { ["name"] = "Sparkles", ["children"] = sparkles }),
        };
    }

    private static JsonObject Settings(string zone)
    {
        string main = "env_" + zone, sub1 = "env_" + zone + "_sub1", sub2 = "env_" + zone + "_sub2";
        var layers = new JsonArray();
        foreach (var layer in Layers)
        {
            var movables = new JsonArray();
            if (layer.Layer == "Sky")
                foreach (var cloud in Clouds)
                    movables.Add(new JsonObject { ["name"] = cloud.Name, ["speed"] = cloud.Speed, ["loopOffsetX"] = 0, ["loopAddX"] = 0 });
            layers.Add(new JsonObject { ["name"] = layer.Layer, ["distance"] = layer.Distance, ["movables"] = movables });
        }
        JsonObject Home(float x) => new() { ["x"] = x, ["y"] = -ViewHeight * 0.2f };
        JsonObject Section(float l, float r) => new() { ["leftX"] = l, ["rightX"] = r };
        return new JsonObject
        {
            ["viewWidth"] = ViewWidth,
            ["viewHeight"] = ViewHeight,
            ["layers"] = layers,
            ["pocobot"] = new JsonObject
            {
                ["homePosition"] = new JsonArray(Home(-300), Home(300)),
                ["moveSectionX"] = new JsonArray(Section(-1000, 0), Section(0, 1000)),
                ["waterSection"] = new JsonArray(Section(0, 0), Section(0, 0)),
                ["orderChangeSection"] = new JsonArray(
                    new JsonObject { ["leftX"] = 0, ["rightX"] = 0, ["sortingOrder"] = 40 },
                    new JsonObject { ["leftX"] = 0, ["rightX"] = 0, ["sortingOrder"] = 40 }),
            },
            ["environmentSound"] = new JsonObject { ["mainAudioClip"] = main, ["subAudioClip"] = new JsonArray(sub1, sub2) },
        };
    }

    private static string Scenery(ParkPictures.Part part, string zone) => part.ToString().ToLowerInvariant() + "-" + zone;

    private static JsonObject Sprite(string bundle, string picture, float width, float height, int order) => new()
    {
        ["type"] = "SpriteRenderer",
        ["texture"] = new JsonObject { ["bundle"] = bundle, ["asset"] = picture },
        ["size"] = new JsonArray(width, height),
        ["sortingOrder"] = order,
    };

    private static JsonArray Vec(float x, float y) => new(x, y, 0);

    private static BundleAsset Picture(string asset, ParkPictures.Part part, string bundle, bool night, int width, int height) =>
        new(asset, "texture", asset + ".png", ParkPictures.CreatePng(part, bundle, night, width, Math.Max(4, height)));

    internal static BundleAsset Template(string asset, JsonObject node) =>
        new(asset, "template", asset + ".json", JsonSerializer.SerializeToUtf8Bytes(node));

    internal static BundleAsset Json(string asset, JsonObject value) =>
        new(asset, "json", asset + ".json", Encoding.UTF8.GetBytes(value.ToJsonString()));

    private static string D2(long id) => id.ToString("D2", CultureInfo.InvariantCulture);

    private static string D4(long id) => id.ToString("D4", CultureInfo.InvariantCulture);
}
