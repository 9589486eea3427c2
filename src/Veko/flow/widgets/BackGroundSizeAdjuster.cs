using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Stretches a background to the whole screen on devices with a safe area.</summary>
public sealed class BackGroundSizeAdjuster : Behaviour
{
    protected override void Awake()
    {
        if (!GameContext.safeAreaExists) return;
        if (transform is RectTransform rect) rect.sizeDelta = new Vector2(Screen.width, Screen.height);
    }
}
