using Engine.Scenario;

namespace Veko.Collection;

/// <summary>Who is lit on a page, the rule both speaker controllers share.</summary>
internal static class SpeakerLighting
{
    public const string AllLitName = "QQQ";
    /// <summary>What the name plate shows on a line everyone says together.</summary>
    public const string AllShownName = "みんな";

    public static string ShownName(string name) => name == AllLitName ? AllShownName : name;

    public static bool IsLit(ScenarioPage page, ScenarioCharacterLayer layer, bool talking, bool newInPage,
        IReadOnlyList<ScenarioCharacterLayer>? pageBeginLayer, IReadOnlyList<string>? alwaysLit)
    {
        if (page.NameText == AllLitName) return true;
        string? name = layer.DefaultObject?.name;
        if (name is null) return false;
        if (talking && name == page.CharacterLabel) return true;
        if (newInPage && !(pageBeginLayer ?? []).Any(l => l.DefaultObject?.name is { } n && n == name)) return true;
        return alwaysLit is not null && alwaysLit.Contains(name);
    }
}
