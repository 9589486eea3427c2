using Engine.Rendering;

namespace Engine.UI;

/// <summary>A drawn UI element: a tint, whether it takes taps, and its commands for the frame.</summary>
public abstract class Graphic : Behaviour
{
    public ColorF color = ColorF.White;
    /// <summary>Whether taps stop at this graphic (the event system's hit test).</summary>
    public bool raycastTarget = true;
    /// <summary>How the graphic is drawn; null is the plain way. Set by code (shared materials are common).</summary>
    [NonSerialized] public Material? material;
    /// <summary>Multiplier a selectable sets for its state (pressed, disabled); not part of the authored colour.</summary>
    [NonSerialized] internal ColorF stateTint = ColorF.White;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"graphic '{name}' needs a RectTransform");

    /// <summary>The canvas this graphic is drawn on.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Adds this graphic's commands; <paramref name="alpha"/> is the product of the group alphas above it.</summary>
    internal abstract void Draw(in UIDrawContext context, float alpha);

    /// <summary>Tint as drawn: the colour with the group alpha multiplied in.</summary>
    protected Color32 Tint(ColorF c, float alpha)
    {
        c *= stateTint;
        return c.WithAlpha(c.A * alpha).ToColor32();
    }
}
