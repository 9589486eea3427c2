using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko;

namespace Brennow.UI;

/// <summary>
/// Measures the screen's safe rectangle once at start-up and fits full-screen panels into it.
/// A desktop window has no cut-outs: the safe rectangle is the whole screen.
/// </summary>
public sealed class SetCanvasBounds : Behaviour
{
    /// <summary>Stores the safe rectangle (each value rounded to two decimals, halves to even) and whether it differs from the screen.</summary>
    public static void GetSafeArea()
    {
        var r = new RectF(0, 0, Screen.width, Screen.height);
        var rounded = new RectF(Round2(r.X), Round2(r.Y), Round2(r.Width), Round2(r.Height));
        GameContext.safeArea = rounded;
        GameContext.safeAreaExists = !(rounded.X == 0 && rounded.Y == 0
            && (int)rounded.Width == Screen.width && (int)rounded.Height == Screen.height);
    }

    /// <summary>Anchors the panel to the stored safe rectangle; its offsets stay as they are.</summary>
    public static void ApplySafeArea(RectTransform panelRect)
    {
        RectF s = GameContext.safeArea;
        float w = Screen.width, h = Screen.height;
        panelRect.anchorMin = new System.Numerics.Vector2(s.X / w, s.Y / h);
        panelRect.anchorMax = new System.Numerics.Vector2((s.X + s.Width) / w, (s.Y + s.Height) / h);
    }

    private static float Round2(float v) => (float)(Math.Round(v * 100.0, MidpointRounding.ToEven) / 100.0);
}
