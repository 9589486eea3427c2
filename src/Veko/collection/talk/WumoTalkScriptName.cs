using Engine.Bundles;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>
/// Where a conversation's script lives: the label's text before its first separator ('-' when the
/// label has one, else '_') is the chapter n; the bundle is "wtscenario_{n}", the asset "wt_{n}.chapter".
/// A label that is no safe name, or gives no valid bundle name, has no script.
/// </summary>
public static class WumoTalkScriptName
{
    public const string BundlePrefix = "wtscenario_";

    public static string ChapterOf(string label)
    {
        char separator = label.Contains('-') ? '-' : '_';
        int at = label.IndexOf(separator);
        return at < 0 ? label : label[..at];
    }

    public static bool TryGet(string? label, out string bundle, out string asset)
    {
        bundle = asset = "";
        if (!ScenarioNames.IsSafe(label)) return false;
        string chapter = ChapterOf(label!);
        if (chapter.Length == 0 || !BundleName.IsValid(BundlePrefix + chapter)) return false;
        bundle = BundlePrefix + chapter;
        asset = "wt_" + chapter + ".chapter";
        return true;
    }
}
