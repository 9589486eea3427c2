using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>Tints the speaking characters <see cref="mainColor"/> and the others <see cref="subColor"/> on every change of text.</summary>
public sealed class CustomAdvCharacterGrayOutController : Behaviour
{
    [Flags]
    public enum LightingMask
    {
        Talking = 1,
        NewCharacerInPage = 2,
        NoChanageIfTextOnly = 4,
    }

    public ScenarioEngine? engine;
    public LightingMask mask = LightingMask.Talking;
    public ColorF mainColor = new(1, 1, 1, 1);
    public ColorF subColor = new(0.5f, 0.5f, 0.5f, 1);
    public float fadeTime = 0.2f;
    public List<string> noGrayoutCharacters = new();
    private bool isChanged;
    private List<ScenarioCharacterLayer>? pageBeginLayer;

    public ScenarioEngine? Engine { get => engine ??= SpeakerLighting.FindEngine(); set => engine = value; }
    public LightingMask Mask { get => mask; set => mask = value; }
    public ColorF MainColor { get => mainColor; set => mainColor = value; }
    public ColorF SubColor { get => subColor; set => subColor = value; }
    public float FadeTime { get => fadeTime; set => fadeTime = value; }
    public List<string> NoGrayoutCharacters { get => noGrayoutCharacters; set => noGrayoutCharacters = value; }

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
        if (mask == 0 && isChanged)
        {
            foreach (var layer in engine.CharacterManager.AllLayers()) ChangeColor(layer, mainColor);
            isChanged = false;
        }
    }

    public void OnChangeText(ScenarioPage page)
    {
        if (mask == 0 || engine is null) return;
        isChanged = true;
        if (page.CharacterLabel.Length == 0 && mask.HasFlag(LightingMask.NoChanageIfTextOnly)) return;
        foreach (var layer in engine.CharacterManager.AllLayers())
            ChangeColor(layer, IsLightingCharacter(page, layer) ? mainColor : subColor);
    }

    public bool IsLightingCharacter(ScenarioPage page, ScenarioCharacterLayer layer) =>
        SpeakerLighting.IsLit(page, layer, mask.HasFlag(LightingMask.Talking), mask.HasFlag(LightingMask.NewCharacerInPage),
            pageBeginLayer, noGrayoutCharacters);

    public void ChangeColor(ScenarioCharacterLayer layer, ColorF color)
    {
        foreach (var graphic in layer.Graphics)
        {
            if (graphic.GetComponent<ScenarioColorEffect>() is not { } effect) continue;
            if (fadeTime > 0) StartRoutine(FadeColor(effect, effect.color, color));
            else effect.color = color;
        }
    }

    public IEnumerator FadeColor(ScenarioColorEffect effect, ColorF from, ColorF to)
    {
        float elapsed = 0;
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (!effect) yield break;
            elapsed = Math.Min(fadeTime, elapsed + Time.deltaTime);
            effect.color = ColorF.Lerp(from, to, elapsed / fadeTime);
            if (elapsed >= fadeTime) yield break;
        }
    }
}
