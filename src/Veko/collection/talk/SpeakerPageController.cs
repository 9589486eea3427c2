using Engine;
using Engine.SceneManagement;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>
/// What the speaker controllers share: the engine's page events, the layers on stage when the page
/// began, and the lighting rule applied to every layer on a change of text.
/// </summary>
public abstract class SpeakerPageController : Behaviour
{
    private const int Talking = 1, NewCharacterInPage = 2, NoChangeIfTextOnly = 4;

    public ScenarioEngine? engine;
    protected bool isChanged;
    protected List<ScenarioCharacterLayer>? pageBeginLayer;

    /// <summary>The given engine, else the scene's first.</summary>
    public ScenarioEngine? Engine { get => engine ??= FindEngine(); set => engine = value; }

    /// <summary>The controller's lighting mask as flags; 0 switches it off.</summary>
    protected abstract int MaskBits { get; }

    protected override void Start()
    {
        if (Engine is not { } e) return;
        e.Page.OnBeginPage += OnBeginPage;
        e.Page.OnChangeText += OnChangeText;
    }

    protected override void OnDestroy()
    {
        if (engine is null) return;
        engine.Page.OnBeginPage -= OnBeginPage;
        engine.Page.OnChangeText -= OnChangeText;
    }

    public void OnBeginPage(ScenarioPage page)
    {
        if (engine is null) return;
        pageBeginLayer = engine.CharacterManager.AllLayers();
        if (MaskBits != 0 || !isChanged) return;
        OnSwitchedOff();
        isChanged = false;
    }

    public void OnChangeText(ScenarioPage page)
    {
        if (MaskBits == 0 || engine is null) return;
        isChanged = true;
        if (page.CharacterLabel.Length == 0 && (MaskBits & NoChangeIfTextOnly) != 0) return;
        foreach (var layer in engine.CharacterManager.AllLayers())
            OnLayer(page, layer);
    }

    /// <summary>At the first page after the mask went to 0.</summary>
    protected virtual void OnSwitchedOff()
    {
    }

    /// <summary>One layer at a change of text.</summary>
    protected abstract void OnLayer(ScenarioPage page, ScenarioCharacterLayer layer);

    protected bool IsLit(ScenarioPage page, ScenarioCharacterLayer layer, IReadOnlyList<string>? alwaysLit) =>
        SpeakerLighting.IsLit(page, layer, (MaskBits & Talking) != 0, (MaskBits & NewCharacterInPage) != 0, pageBeginLayer, alwaysLit);

    private static ScenarioEngine? FindEngine()
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
                if (root.GetComponentInChildren<ScenarioEngine>(includeInactive: true) is { } found)
                    return found;
        return null;
    }
}
