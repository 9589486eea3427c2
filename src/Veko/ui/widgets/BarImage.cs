using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>A proportional bar: its full width is the width it has when first used; values are not clamped.</summary>
public sealed class BarImage : Behaviour
{
    public float _baseWidth = -1f;

    public float baseWidth
    {
        get
        {
            if (_baseWidth == -1f) _baseWidth = Rect.rect.Width;
            return _baseWidth;
        }
    }

    private RectTransform Rect => (RectTransform)transform;

    /// <summary>Width = full width x <paramref name="value"/> when the bar is stretched across its parent.</summary>
    public void Set(float value)
    {
        float parentWidth = transform.parent is RectTransform parent ? parent.rect.Width : 0f;
        Rect.sizeDelta = Rect.sizeDelta with { X = baseWidth * value - parentWidth };
    }

    public void SetPercentage(float per) => Set(per / 100f);
}
