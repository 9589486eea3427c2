/*
 * Fades each character's colour effect towards mainColor when the lighting rule picks its layer
 * and towards subColor when not. The base class drives it through OnLayer on a change of text and
 * through OnSwitchedOff once the mask is 0; both end in ChangeColor, which starts a FadeColor
 * routine per graphic or sets the colour at once.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>Tints the speaking characters <see cref="mainColor"/> and the others <see cref="subColor"/> on every change of text.</summary>
public sealed class CustomAdvCharacterGrayOutController : SpeakerPageController
{
    [Flags]
    public enum LightingMask
    {
        Talking = 1,
        NewCharacerInPage = 2,
        NoChanageIfTextOnly = 4,
    }

    public LightingMask mask = LightingMask.Talking;
    public ColorF mainColor = new(1, 1, 1, 1);
    public ColorF subColor = new(0.5f, 0.5f, 0.5f, 1);
    public float fadeTime = 0.2f;
    public List<string> noGrayoutCharacters = new();

    public LightingMask Mask { get => mask; set => mask = value; }
    public ColorF MainColor { get => mainColor; set => mainColor = value; }
    public ColorF SubColor { get => subColor; set => subColor = value; }
    public float FadeTime { get => fadeTime; set => fadeTime = value; }
    public List<string> NoGrayoutCharacters { get => noGrayoutCharacters; set => noGrayoutCharacters = value; }

    protected override int MaskBits => (int)mask;

    /// <summary>
    /// The base calls this at a page's beginning, after its own null check on engine, and only if a
    /// text change was handled since the last reset. Every layer then returns to mainColor.
    /// </summary>
    protected override void OnSwitchedOff()
    {
        foreach (var layer in engine!.CharacterManager.AllLayers()) ChangeColor(layer, mainColor);
    }

    protected override void OnLayer(ScenarioPage page, ScenarioCharacterLayer layer) =>
        ChangeColor(layer, IsLightingCharacter(page, layer) ? mainColor : subColor);

    /// <summary>
    /// Names in noGrayoutCharacters count as lit even when they are not speaking.
    /// </summary>
    public bool IsLightingCharacter(ScenarioPage page, ScenarioCharacterLayer layer) => IsLit(page, layer, noGrayoutCharacters);

    public void ChangeColor(ScenarioCharacterLayer layer, ColorF color)
    {
        foreach (var graphic in layer.Graphics)
        {
            if (graphic.GetComponent<ScenarioColorEffect>() is not { } effect) continue;
            // The fade starts from the colour the effect has now, so there is no jump at its
            // start. A fadeTime of 0 skips the routine, which would divide by it.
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
            // Capping at fadeTime makes the last step land exactly on the target: with 0.2, 0.19 +
            // 0.016 becomes 0.2 and the ratio 1.
            elapsed = Math.Min(fadeTime, elapsed + Time.deltaTime);
            effect.color = ColorF.Lerp(from, to, elapsed / fadeTime);
            if (elapsed >= fadeTime) yield break;
        }
    }
}
