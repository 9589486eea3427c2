/*
 * Runs once at start: finds the Panel, compares its picture with changeBG and, on a match,
 * attaches the shared background as first child before hiding the Panel's image.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Veko.UI;

/// <summary>Swaps a habitory screen's Panel picture for the shared habitory background when the Panel shows <see cref="changeBG"/>.</summary>
public sealed class HabitorySystemBGChanger : Behaviour
{
    public const string PartPath = "HabitorySystemBG";

    public Texture? changeBG;
    public Transform? panelTransform;

    protected override void Start() => StartRoutine(Change());

    private IEnumerator Change()
    {
        panelTransform = transform.Find("Panel");
        if (!panelTransform || panelTransform!.GetComponent<Image>() is not { } panelImage || !Shows(panelImage)) yield break;
        yield return SharedPart.Attach(transform, PartPath, asFirstChild: true);
        panelImage.enabled = false;
    }

    /// <summary>
    /// Matches by reference or by equal name, so another texture object of the same name counts; a
    /// null on either side never matches.
    /// </summary>
    private bool Shows(Image image) =>
        changeBG is not null && image.shownTexture is { } shown && (ReferenceEquals(shown, changeBG) || shown.Name == changeBG.Name);
}
