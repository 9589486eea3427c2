using Engine;
using Engine.UI;
using Master;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>The chooser's rows: the area's picture and name, and a select button that the current area's row cannot press.</summary>
public sealed class ChallengeAreaSelectListInitializer : ListInitializer
{
    public const string CurrentLabel = "選択中";
    public const string OtherLabel = "選択";

    /// <summary>Index 0: the current area's button; 1: the others'.</summary>
    public string?[] selectImage = new string?[2];

    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not AreaViewOrder row || row.masterArea is not { } area) return;
        if (cell.Find("Mask/Image")?.GetComponent<ImageAsync>() is { } picture)
        {
            var view = area.GetViewAssetInfo();
            picture.LoadAsync(view[0], view[1], new ColorF(1, 1, 1, 0), ColorF.White);
        }
        if (cell.Find("Text")?.GetComponent<Text>() is { } name) name.text = area.name;
        if (cell.Find("Button") is not { } buttonObj) return;
        bool current = row.unlockable;
        if (buttonObj.GetComponentInChildren<Text>(true) is { } label) label.text = current ? CurrentLabel : OtherLabel;
        if (buttonObj.GetComponent<Image>() is { } image) image.spriteName = selectImage.ElementAtOrDefault(current ? 0 : 1);
        if (buttonObj.GetComponent<Button>() is { } button)
        {
            button.interactable = !current;
            // A refilled cell selects the row it shows now, never one it showed before.
            button.onClick.RemoveAllListeners();
            if (row.buttonAction is { } select) button.onClick.AddListener(() => select());
        }
    }
}
