using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A horizontal bar filled to a fraction of the width it had at first use. Values are not clamped.
/// </summary>
public sealed class BarImage : Behaviour
{
    private float _baseWidth = -1f;

    /// <summary>The bar's full width, measured from its rectangle on first use.</summary>
    public float baseWidth
    {
        get
        {
            if (_baseWidth == -1f) _baseWidth = Rect.rect.Width;
            return _baseWidth;
        }
    }

    private RectTransform Rect => transform as RectTransform
        ?? throw new InvalidOperationException($"bar '{name}' needs a RectTransform");

    /// <summary>Width = full width × <paramref name="value"/> (1 is full); the bar is stretched across its parent.</summary>
    public void Set(float value)
    {
        float full = baseWidth;
        RectTransform rt = Rect;
        float parentWidth = rt.parentRect?.rect.Width ?? 0f;
        rt.sizeDelta = new Vector2(full * value - parentWidth, rt.sizeDelta.Y);
    }

    public void SetPercentage(float per) => Set(per / 100f);
}
