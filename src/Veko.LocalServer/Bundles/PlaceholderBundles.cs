/*
 * Turns the ids in a BundleContent into bundle specs, each a name, its finished assets and the
 * bundles it depends on. Build yields the specs one by one, drawing pictures and sounds as it
 * goes, and hands the robot, sparkle, area and talk parts to their own classes. BundleShelf
 * enumerates it, writes each spec to bundle bytes and keys the result by name, so names have to be
 * unique and pass its name pattern. Asset names are made from zero-padded ids, and templates find
 * their pictures by those names, so both sides of a pair have to change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Placeholders;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The bundles this server serves, drawn from placeholder art under the names the client asks
/// for: pictures and templates of friends, toys and areas, the shared "common" icons, title
/// backgrounds, printer pictures and the music and spoken lines of the "sounds" bundle.
/// </summary>
public static class PlaceholderBundles
{
    /// <summary>
    /// BundleShelf throws on a Name that fails IsServableName, such as one with a capital letter or
    /// a hyphen, and its Dictionary.Add throws on a repeated one. Dependencies hold bundle names;
    /// the manifest lists them with their indirect ones and skips names the shelf does not hold.
    /// </summary>
    public sealed record Spec(string Name, IReadOnlyList<BundleAsset> Assets, IReadOnlyList<string> Dependencies);

    /// <summary>Clip names of the guide's fixed voice lines.</summary>
    private const string VoiceLines = "ro1_000 ro1_007 ro1_016 ro1_018 ro1_020 ro1_026 ro1_028 ro1_030 ro1_034 ro1_036 ro1_048 ro1_049 ro1_050 ro1_052 ro1_065 ro1_067 ro1_089 ro1_093 ro1_095 ro1_098 ro1_106 ro1_107 ro1_119 ro1_120 ro1_131 ro1_132 ro1_133 ro1_134 ro1_137 ro1_138 ro1_139 ro1_140 ro1_141 ro1_143 ro1_157 ro1_167 ro1_184 ro1_185 ro1_187 ro1_202 ro3_007 ro3_016 ro3_018 ro3_020 ro3_026 ro3_028 ro3_030 ro3_034 ro3_036 ro3_048 ro3_049 ro3_050 ro3_052 ro3_061 ro3_063 ro3_085 ro3_089 ro3_091 ro3_094 ro3_102 ro3_103 ro3_115 ro3_116 ro3_127 ro3_128 ro3_129 ro3_130 ro3_133 ro3_134 ro3_135 ro3_136 ro3_137 ro3_139 ro3_142 ro3_153 ro3_173 ro3_174 ro3_176 ro3_182 ro3_316 ro3_318 ro3_320 ro3_326 ro3_344 ro3_346 ro3_347 ro3_348 ro3_349 ro3_354";

    /// <summary>
    /// Length given to the two sub-sounds in Environment; the main loop uses AmbienceSeconds
    /// instead.
    /// </summary>
    private const double ToneSeconds = 0.3;
    /// <summary>The motion kinds every friend has a picture of, facing right and left.</summary>
    private static readonly int[] MotionKinds = [1, 2, 3];
    private const double AmbienceSeconds = 8;
    /// <summary>The music the bundle holds; every other clip of it is a spoken line.</summary>
    private static readonly string[] Music = ["bgm02", "bgm04"];

    /// <summary>
    /// An iterator: no drawing happens until it is enumerated, and a second enumeration draws
    /// everything again. BundleShelf keeps the result after one full pass, so an exception in here
    /// surfaces at the shelf's first use. The order of the specs is free, as the shelf sorts by
    /// name when it publishes.
    /// </summary>
    public static IEnumerable<Spec> Build(BundleContent content)
    {
        // Gathers the small icons shared between screens into one bundle, which friend and toy
        // bundles then name as their dependency.
        var common = new List<BundleAsset>();
        foreach (var id in content.FriendIds)
        {
            common.Add(Picture(content.Catalog, D9(id) + "-icon", "friend_icon_" + D9(id)));
            common.Add(Picture(content.Catalog, D9(id) + "-navi", "friend_navi_" + D9(id)));
        }
        // Id 0 is added in front of the robot ids, which gives the extra asset "000000000-navi".
        foreach (var id in BundleContent.RobotIds.Prepend(0))
            common.Add(Picture(content.Catalog, D9(id) + "-navi", "robot_navi_" + D9(id)));
        foreach (var id in content.ToyIds)
            common.Add(Picture(content.Catalog, D4(id) + "-icon", "toy_icon_" + D4(id)));
        foreach (var id in content.AreaIds)
            common.Add(Picture(content.Catalog, D2(id) + "-view", "area_view_" + D2(id), 256, 160));
        yield return new Spec("common", common, []);

        // With GuideRobot set, the first robot id is left out because RobotBundleAssets.Build
        // supplies the guide's bundle below; two specs of the same name would make the shelf
        // throw.
        foreach (var id in content.FriendIds.Where(id => !content.GuideRobot || id != BundleContent.RobotIds[0]))
        {
            string bundle = "friend_" + D9(id);
            var assets = new List<BundleAsset>
            {
                Picture(content.Catalog, D9(id) + "-detail", "friend_" + D9(id), 256, 256),
                Picture(content.Catalog, D9(id) + "-detail2", "friend_" + D9(id) + "_2", 256, 256),
            };
            // Each kind adds a picture and a figure per side: friend 10001001 with kind 2 facing
            // right gives "010001001-002-r-pic" and "010001001-002-r". Three kinds and two sides
            // make 12 assets.
            foreach (var kind in MotionKinds)
            {
                string motion = D9(id) + "-" + kind.ToString("D3", CultureInfo.InvariantCulture);
                foreach (var side in new[] { "r", "l" })
                {
                    assets.Add(Picture(content.Catalog, motion + "-" + side + "-pic", "friend_" + motion + "_" + side));
                    // The last argument is the asset name of the picture added just above, so the
                    // two strings have to stay equal.
                    assets.Add(AreaBundleAssets.FriendFigure(bundle, motion + "-" + side, motion + "-" + side + "-pic"));
                }
            }
            // A friend with no entry in MotionExIds falls back to an empty list and adds nothing
            // here.
            foreach (var exId in content.MotionExIds.GetValueOrDefault(id, []))
            {
                string ex = "ex_" + exId.ToString(CultureInfo.InvariantCulture);
                assets.Add(Picture(content.Catalog, ex + "-pic", "friend_" + D9(id) + "_ex_" + exId));
                assets.Add(AreaBundleAssets.FriendFigure(bundle, ex, ex + "-pic"));
            }
            yield return new Spec(bundle, assets, ["common"]);
        }
        if (content.GuideRobot) yield return RobotBundleAssets.Build();
        foreach (var id in content.ToyIds)
        {
            string bundle = "toy_" + D4(id);
            yield return new Spec(bundle,
            [
                Picture(content.Catalog, D4(id) + "-detail", "toy_" + D4(id), 256, 256),
                Picture(content.Catalog, D4(id) + "-sprite", "toy_" + D4(id)),
                AreaBundleAssets.ToyObject(id, content.SpotsOf(id), content.WalkingSpots.GetValueOrDefault(id)),
            ], ["common"]);
        }
        // An area listed in AreasWithoutSettings loses just the assets whose names start with
        // "Settings-"; its other assets and the sounds stay.
        foreach (var id in content.AreaIds)
        {
            string bundle = "area_" + D2(id);
            yield return new Spec(bundle,
            [
                .. AreaBundleAssets.Area(id, content.RestsOf(id)).Where(a => !content.AreasWithoutSettings.Contains(id) || !a.Name.StartsWith("Settings-", StringComparison.Ordinal)),
                .. Environment("day"),
                .. Environment("night"),
            ], []);
        }
        // SparkleAssets refers to these three pictures by name. The sheet is 256 by 64 pixels,
        // which is four 64-pixel frames and matches SparkleAssets.RareFrames.
        yield return new Spec("area_sparkle",
        [
            Picture(content.Catalog, "sparkle", "icon_sparkle", 64, 64),
            Picture(content.Catalog, "sparkle-rare", "icon_sparkle_rare", 64, 64),
            // The rare sparkle's particles step through the four frames of this sheet.
            Picture(content.Catalog, "sparkle-sheet", "icon_sparkle_sheet", 256, 64),
            .. SparkleAssets.All(),
        ], []);
        yield return new Spec("titlebg", content.AreaIds.Select(id => Picture(content.Catalog, D2(id) + "-titlebg", "area_title_" + D2(id), 375, 667)).ToList(), []);
        // One bundle holds a banner for each gacha id, and the asset name is the bare padded id:
        // 12 becomes "0012".
        yield return new Spec("gacha_banner", content.GachaIds.Select(id => Picture(content.Catalog, D4(id), "panel_banner_" + D4(id), 320, 120)).ToList(), []);
        // The five asset names are the same in each design's bundle, so the bundle name alone
        // tells designs apart.
        foreach (var id in content.GachaDesignIds)
            yield return new Spec("gacha_design_code_" + D4(id),
            [
                Picture(content.Catalog, "printer_m", "panel_printer_" + D4(id), 256, 256),
                Picture(content.Catalog, "printer_l", "panel_printer_large_" + D4(id), 400, 480),
                Picture(content.Catalog, "printer_no1", "icon_printer_head_1", 160, 96),
                Picture(content.Catalog, "printer_no2", "icon_printer_head_2", 160, 96),
                Picture(content.Catalog, "printer_no3", "icon_printer_head_3", 160, 96),
            ], []);
        yield return new Spec("sounds", Sounds(content), []);
        foreach (var talk in TalkBundles.Build(content.TalkCodes, content.Catalog))
            yield return talk;
    }

    private static List<BundleAsset> Sounds(BundleContent content)
    {
        // The set drops names that more than one rule below produces, since a clip should be added
        // once, and ordinal sorting keeps the clip order independent of culture.
        var names = new SortedSet<string>(VoiceLines.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        for (int i = 1; i <= content.TutorialVoices; i++) names.Add(string.Format(CultureInfo.InvariantCulture, "ro3_tutorial_{0:D3}", i));
        foreach (var area in content.AreaIds)
        {
            // Voice numbers run on from a base by area: area 1 gives "ro1_232" and "ro3_211", area
            // 2 gives "ro1_233" and "ro3_212".
            names.Add(string.Format(CultureInfo.InvariantCulture, "ro1_{0:D3}", 232 + area - 1));
            names.Add(string.Format(CultureInfo.InvariantCulture, "ro3_{0:D3}", 211 + area - 1));
        }
        // FriendIds stand in only when CharacterIds is null; an empty CharacterIds adds no lines.
        // The padding is a minimum width, so friend 7 in set 3 gives "ro3_frv_007" while longer
        // ids keep all their digits.
        foreach (var friend in content.CharacterIds ?? content.FriendIds)
            foreach (var set in new[] { 1, 3 })
                names.Add(string.Format(CultureInfo.InvariantCulture, friend < 1000 ? "ro{0}_frv_{1:D3}" : "ro{0}_frv_{1:D4}", set, friend));
        var clips = Music.Select(n => Clip(n, PlaceholderSoundKind.Music)).ToList();
        clips.AddRange(names.Select(n => Clip(n, PlaceholderSoundKind.Voice)));
        return clips;
    }

    /// <summary>An area's ambience loop and two sub-sounds for one time of day (its settings name them).</summary>
    private static IEnumerable<BundleAsset> Environment(string dayOrNight)
    {
        // For "day" the names are "env_day", "env_day_sub1" and "env_day_sub2". They carry no area
        // id, so each area bundle holds clips under the same names.
        string main = "env_" + dayOrNight, sub1 = "env_" + dayOrNight + "_sub1", sub2 = "env_" + dayOrNight + "_sub2";
        yield return new BundleAsset(main, "audio", main + ".wav", PlaceholderSounds.CreateWav(main, AmbienceSeconds));
        foreach (var sub in new[] { sub1, sub2 })
            yield return new BundleAsset(sub, "audio", sub + ".wav", PlaceholderSounds.CreateWav(sub, ToneSeconds));
    }
    private static BundleAsset Clip(string asset, PlaceholderSoundKind kind) =>
        new(asset, "audio", asset + ".wav", PlaceholderSounds.CreateWav(asset, kind));

    /// <summary>
    /// The asset argument is the name a template looks up, while drawnAs is passed to the drawing
    /// code as the name of what to draw.
    /// </summary>
    private static BundleAsset Picture(PlaceholderCatalog catalog, string asset, string drawnAs, int width = 128, int height = 128) =>
        new(asset, "texture", asset + ".png", PlaceholderPictures.CreatePng(drawnAs, width, height, catalog));

    /// <summary>An object template (screen-description form): one sprite showing a picture of the bundle.</summary>
    private static BundleAsset Json(string asset, JsonObject value) =>
        new(asset, "json", asset + ".json", Encoding.UTF8.GetBytes(value.ToJsonString()));

    /// <summary>
    /// D2, D4 and D9 pad with zeros and never cut: D2(7) is "07" and D2(123) is "123".
    /// </summary>
    private static string D2(long id) => id.ToString("D2", CultureInfo.InvariantCulture);

    private static string D4(long id) => id.ToString("D4", CultureInfo.InvariantCulture);

    private static string D9(long id) => id.ToString("D9", CultureInfo.InvariantCulture);
}
