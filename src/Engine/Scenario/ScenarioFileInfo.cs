namespace Engine.Scenario;

/// <summary>A file of the engine's resource tree: "Scenario/Texture/{kind}/{name}".</summary>
public sealed record ScenarioFileInfo(string Path, ScenarioFileType FileType)
{
    public const string Root = "Scenario/Texture/";

    /// <summary>A picture of a kind ("Character", "BG", "Sprite"); the name is checked first.</summary>
    public static ScenarioFileInfo Picture(string kind, string name) =>
        new(Root + kind + "/" + ScenarioNames.Check(name, kind + " picture"), ScenarioFileType.Texture);
}
