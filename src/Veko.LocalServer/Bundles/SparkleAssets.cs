/*
 * Builds the JSON templates and settings for the sparkle and catch effects, which
 * PlaceholderBundles.Build appends to the pictures of "area_sparkle". All yields the four assets,
 * with Sprite and Particles making their component nodes. The texture names used here have to
 * match the picture names given there.
 */
using System.Text.Json.Nodes;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The sparkle assets of "area_sparkle": the effect put on each sparkle spot (its box is the hit area;
/// "Normal" and "Rare" variants, the rare one with particles stepping through a texture sheet), the
/// burst drawn where a sparkle is caught, and the two effects' settings.
/// </summary>
public static class SparkleAssets
{
    /// <summary>
    /// Goes into the texture references here, while PlaceholderBundles writes the same name as a
    /// literal, so a rename has to reach both.
    /// </summary>
    public const string Bundle = "area_sparkle";
    /// <summary>
    /// Has to equal the frame count of "sparkle-sheet", which is 256 / 64 = 4.
    /// </summary>
    public const int RareFrames = 4;
    public const int TapEmit = 18;

    public static IEnumerable<BundleAsset> All()
    {
        yield return AreaBundleAssets.Template("effect", new JsonObject
        {
            ["name"] = "effect",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(110, 110) }),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Normal", ["components"] = new JsonArray(Sprite("sparkle", 70, 46)) },
                new JsonObject
                {
                    ["name"] = "Rare", ["components"] = new JsonArray(Sprite("sparkle-rare", 90, 46)),
                    ["children"] = new JsonArray(new JsonObject
                    {
                        ["name"] = "Main",
                        ["components"] = new JsonArray(Particles(size: 34, speed: 60, lifetime: 0.8f, color: "#fff6a0ff", order: 47, texture: "sparkle-sheet")),
                    }),
                }),
        });
        // The positional numbers are size, speed and lifetime. "ParticleCircle" passes no texture
        // and sorts one below "ParticleMain", 301 against 302.
        yield return AreaBundleAssets.Template("tap-effect", new JsonObject
        {
            ["name"] = "tap-effect",
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "ParticleMain", ["components"] = new JsonArray(Particles(0.35f, 2.2f, 0.7f, "#fff3b0ff", 302, texture: "sparkle")) },
                new JsonObject { ["name"] = "ParticleCircle", ["components"] = new JsonArray(Particles(1.2f, 0.3f, 0.5f, "#ffffffa0", 301)) }),
        });
        // "Main" names the particle child under "Rare" in the "effect" template; renaming one
        // without the other breaks the link.
        yield return AreaBundleAssets.Json("Settings-rare-effect", new JsonObject
        {
            ["emit"] = 3, ["sequentialNumberOfTexture"] = RareFrames, ["sequentialTargetObjectName"] = "Main",
        });
        yield return AreaBundleAssets.Json("Settings-tap-effect", new JsonObject { ["emit"] = TapEmit });
    }

    private static JsonObject Sprite(string picture, float side, int order) => new()
    {
        ["type"] = "SpriteRenderer",
        ["texture"] = new JsonObject { ["bundle"] = Bundle, ["asset"] = picture },
        ["size"] = new JsonArray(side, side),
        ["sortingOrder"] = order,
    };

    /// <summary>
    /// Leaves the "texture" key out entirely when no picture is given, instead of writing a null.
    /// </summary>
    private static JsonObject Particles(float size, float speed, float lifetime, string color, int order, string? texture = null)
    {
        var node = new JsonObject
        {
            ["type"] = "ParticleSystem", ["startSize"] = size, ["speed"] = speed, ["lifetime"] = lifetime, ["color"] = color, ["sortingOrder"] = order,
        };
        if (texture is not null) node["texture"] = new JsonObject { ["bundle"] = Bundle, ["asset"] = texture };
        return node;
    }
}
