using Engine;
using Engine.UI;
using Master;
using Veko.UI;

namespace Veko.UI;

/// <summary>What the area screens share: the area's picture, a caption naming it, the back key for the top screen.</summary>
internal static class AreaScreenText
{
    /// <summary>"Panel/Mask/Image" shows the area's view picture, "Panel/Text" the label in red and <paramref name="tail"/>.</summary>
    public static void ShowArea(Transform root, AreaEntity? area, string tail)
    {
        if (area is null) return;
        var info = area.GetViewAssetInfo();
        root.Find("Panel/Mask/Image")?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1]);
        if (root.Find("Panel/Text")?.GetComponent<Text>() is { } text) text.text = Caption(area.label, tail);
    }

    public static string Caption(string label, string tail) =>
        CommonString.Red + label + "</color> " + CommonString.DarkBlue + tail + "</color>";
}
