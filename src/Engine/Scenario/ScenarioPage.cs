namespace Engine.Scenario;

/// <summary>The page being shown: who speaks, the name shown and the text; its begin and text-change events.</summary>
public sealed class ScenarioPage
{
    /// <summary>The speaking character's label; empty for narration.</summary>
    public string CharacterLabel { get; private set; } = "";

    /// <summary>The displayed name.</summary>
    public string NameText { get; private set; } = "";

    public string TextData { get; private set; } = "";

    public event Action<ScenarioPage>? OnBeginPage;

    public event Action<ScenarioPage>? OnChangeText;

    internal void Begin(string label, string name, string text)
    {
        CharacterLabel = label;
        NameText = name;
        TextData = "";
        OnBeginPage?.Invoke(this);
        TextData = text;
        OnChangeText?.Invoke(this);
    }

    internal void Clear()
    {
        CharacterLabel = "";
        NameText = "";
        TextData = "";
    }
}
