using System.Globalization;
using Brennow.Conversion;

namespace Veko.Main;

/// <summary>
/// The per-area layout asset ("Settings-day", "Settings-night" of the area's bundle), a JSON asset:
/// view size, parallax layers with their drifting objects, the guide robots' paths and the
/// environment sounds. A field the asset leaves out keeps its default.
/// </summary>
public sealed class AreaSettings
{
    public sealed class PositionXY
    {
        public float x;
        public float y;
    }

    public sealed class SectionX
    {
        public float leftX;
        public float rightX;
    }

    public sealed class OrderChangeSectionX
    {
        public float leftX;
        public float rightX;
        public int sortingOrder;
    }

    /// <summary>A drifting object of a layer: 0.1 world units per frame per unit of speed.</summary>
    public sealed class Movable
    {
        public string name = "";
        public int speed;
        public int loopOffsetX;
        public int loopAddX;
    }

    /// <summary>A background layer: a child of the background's "View" object.</summary>
    public sealed class Layer
    {
        public string name = "";
        public int distance;
        public List<Movable> movables = new();
    }

    /// <summary>The two guide robots' paths, indexed by robot number.</summary>
    public sealed class Pocobot
    {
        public PositionXY[] homePosition = [new(), new()];
        public SectionX[] moveSectionX = [new(), new()];
        public SectionX[] waterSection = [new(), new()];
        public OrderChangeSectionX[] orderChangeSection = [new(), new()];
    }

    /// <summary>The area's looped ambience and its short sub-sounds, asset names in the same bundle.</summary>
    public sealed class EnvironmentSound
    {
        public string mainAudioClip = "";
        /// <summary>Five slots by default, as the audio service has.</summary>
        public string[] subAudioClip = ["", "", "", "", ""];
    }

    public int viewWidth;
    public int viewHeight;
    public List<Layer> layers = new();
    public Pocobot pocobot = new();
    public EnvironmentSound environmentSound = new();

    /// <summary>Reads the asset's JSON text; null when it is not an object or a field has the wrong shape.</summary>
    public static AreaSettings? FromJson(string text)
    {
        object? decoded;
        try
        {
            decoded = Json.Decode(text);
        }
        catch (JsonDecodeException)
        {
            return null;
        }
        if (decoded is not Dictionary<string, object?> root) return null;
        try
        {
            var settings = new AreaSettings
            {
                viewWidth = Int(root, "viewWidth"),
                viewHeight = Int(root, "viewHeight"),
            };
            foreach (var layer in Objects(root, "layers"))
                settings.layers.Add(new Layer
                {
                    name = Text(layer, "name"),
                    distance = Int(layer, "distance"),
                    movables = Objects(layer, "movables").Select(m => new Movable
                    {
                        name = Text(m, "name"), speed = Int(m, "speed"), loopOffsetX = Int(m, "loopOffsetX"), loopAddX = Int(m, "loopAddX"),
                    }).ToList(),
                });
            if (Object(root, "pocobot") is { } robots)
            {
                if (robots.ContainsKey("homePosition"))
                    settings.pocobot.homePosition = Objects(robots, "homePosition").Select(p => new PositionXY { x = Float(p, "x"), y = Float(p, "y") }).ToArray();
                if (robots.ContainsKey("moveSectionX"))
                    settings.pocobot.moveSectionX = Objects(robots, "moveSectionX").Select(Section).ToArray();
                if (robots.ContainsKey("waterSection"))
                    settings.pocobot.waterSection = Objects(robots, "waterSection").Select(Section).ToArray();
                if (robots.ContainsKey("orderChangeSection"))
                    settings.pocobot.orderChangeSection = Objects(robots, "orderChangeSection").Select(s => new OrderChangeSectionX
                    {
                        leftX = Float(s, "leftX"), rightX = Float(s, "rightX"), sortingOrder = Int(s, "sortingOrder"),
                    }).ToArray();
            }
            if (Object(root, "environmentSound") is { } sound)
            {
                settings.environmentSound.mainAudioClip = Text(sound, "mainAudioClip");
                if (sound.TryGetValue("subAudioClip", out object? subs) && subs is not null)
                {
                    if (subs is not List<object?> list || list.Any(s => s is not string)) return null;
                    settings.environmentSound.subAudioClip = list.Cast<string>().ToArray();
                }
            }
            return settings;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The bundle of an area: "area_" and the id with at least two digits.</summary>
    public static string BundleName(long areaId) => string.Format(CultureInfo.InvariantCulture, "area_{0:D2}", areaId);

    private static SectionX Section(Dictionary<string, object?> s) => new() { leftX = Float(s, "leftX"), rightX = Float(s, "rightX") };

    private static Dictionary<string, object?>? Object(Dictionary<string, object?> d, string key) =>
        !d.TryGetValue(key, out object? v) || v is null ? null
        : v as Dictionary<string, object?> ?? throw new FormatException(key);

    private static IEnumerable<Dictionary<string, object?>> Objects(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out object? v) || v is null) return [];
        if (v is not List<object?> list) throw new FormatException(key);
        return list.Select(e => e as Dictionary<string, object?> ?? throw new FormatException(key)).ToList();
    }

    internal static string Text(Dictionary<string, object?> d, string key) =>
        !d.TryGetValue(key, out object? v) || v is null ? "" : v as string ?? throw new FormatException(key);

    internal static int Int(Dictionary<string, object?> d, string key) => (int)Number(d, key);

    private static float Float(Dictionary<string, object?> d, string key) => (float)Number(d, key);

    private static double Number(Dictionary<string, object?> d, string key) =>
        !d.TryGetValue(key, out object? v) || v is null ? 0
        : v switch
        {
            long l => l,
            int i => i,
            double f => f,
            float f => f,
            decimal m => (double)m,
            _ => throw new FormatException(key),
        };
}
