/*
 * Checks how names in the conversation data become bundle and asset names. Labels go through
 * WumoTalkScriptName.TryGet, which reports refusal by returning false. Picture paths go through
 * VekoAssetFile, which leaves the bundle name null and logs an error when no pattern fits.
 */
using Engine;
using Engine.Scenario;
using Veko.Collection;

namespace Veko.Tests.Collection;

public class ScenarioNamingTests
{
    /// <summary>
    /// A hyphen and what follows it are dropped, and so is a numeric part after an underscore, but
    /// letters there stay: "001_03" gives 001, while "001_a-02" gives 001_a.
    /// </summary>
    [Theory]
    [InlineData("001-01", "wtscenario_001", "wt_001.chapter")]
    [InlineData("001-02", "wtscenario_001", "wt_001.chapter")]
    [InlineData("001_03", "wtscenario_001", "wt_001.chapter")]
    [InlineData("001_02", "wtscenario_001", "wt_001.chapter")]
    [InlineData("001", "wtscenario_001", "wt_001.chapter")]
    [InlineData("001_a-02", "wtscenario_001_a", "wt_001_a.chapter")]
    [InlineData("12-3-4", "wtscenario_12", "wt_12.chapter")]
    public void A_label_names_its_chapter_bundle_and_asset(string label, string bundle, string asset)
    {
        Assert.True(WumoTalkScriptName.TryGet(label, out var b, out var a));
        Assert.Equal((bundle, asset), (b, a));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("../001-01")]
    [InlineData("001/01")]
    [InlineData("001\\01")]
    [InlineData("..")]
    [InlineData("ABC-01")]
    [InlineData("-01")]
    [InlineData("001 01")]
    public void A_label_that_could_change_a_path_or_address_names_no_script(string? label) =>
        Assert.False(WumoTalkScriptName.TryGet(label, out _, out _));

    /// <summary>
    /// The folder decides which part of the name counts. Character keeps what precedes the first
    /// underscore, BG takes the part after "bg_" (bg_003_night gives 003) and fails without one,
    /// and Sprite keeps the whole name but refuses the capital in "Big".
    /// </summary>
    [Theory]
    [InlineData("Scenario/Texture/Character/abc_01", "wtchara_abc")]
    [InlineData("Scenario/Texture/Character/abc", "wtchara_abc")]
    [InlineData("Scenario/Texture/Character/panda_01_smile", "wtchara_panda")]
    [InlineData("Scenario/Texture/BG/bg_003_night", "wtbg_003")]
    [InlineData("Scenario/Texture/BG/bg_003", "wtbg_003")]
    [InlineData("Scenario/Texture/Sprite/effect01", "wtsp_effect01")]
    [InlineData("Scenario/Texture/Voice/x", null)]
    [InlineData("Scenario/Texture/BG/bg", null)]
    [InlineData("Scenario/Character", null)]
    [InlineData("Scenario/Texture/Character/../x", null)]
    [InlineData("Scenario/Texture/Character/a\\b", null)]
    [InlineData("Scenario/Texture/Sprite/Big", null)]
    public void A_picture_path_gives_its_bundle_or_the_pattern_error(string path, string? bundle)
    {
        var errors = new List<string>();
        void Capture(string m, string _, LogType t) { if (t == LogType.Error) errors.Add(m); }
        // The handler is attached before the file is created so that an error logged during
        // creation is caught. The log event is static, so the finally block must detach it or it
        // would go on collecting errors from later tests.
        Log.MessageReceived += Capture;
        try
        {
            var file = new VekoAssetFile(new ScenarioFileInfo(path, ScenarioFileType.Texture));
            Assert.Equal(bundle, file.assetBundleName);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        // A refused path logs the pattern error exactly once, and an accepted one logs nothing.
        Assert.Equal(bundle is null ? [VekoAssetFile.PatternError] : [], errors);
    }

    [Fact]
    public void The_asset_is_the_last_part_of_the_path() =>
        Assert.Equal("bg_003_night", VekoAssetFile.AssetNameOf("Scenario/Texture/BG/bg_003_night"));
}
