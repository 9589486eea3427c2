using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Lays the copies of a template button out in rows below the template's place, for the debug scenes' button lists.</summary>
public static class DebugButtonGrid
{
    public const float Gap = 12;

    /// <summary>Puts the copy at place <paramref name="index"/> of a grid of <paramref name="columns"/> columns that starts where the template stands.</summary>
    public static void Place(GameObject copy, int index, int columns = 1)
    {
        if (copy.transform is not RectTransform rect) return;
        var size = rect.sizeDelta;
        var start = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(start.X + index % columns * (size.X + Gap), start.Y - index / columns * (size.Y + Gap));
    }
}
