using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Veko.Main;

/// <summary>What the bar and the circle radar share: the shown value, the time text, the blink, the dimmed state.</summary>
public static class FriendsRadarParts
{
    public const float MIN_PROGRESS = 0.1f, MAX_PROGRESS = 0.94f;
    public const float DisabledAlpha = 0.4f;
    public const string BlinkParameter = "isBlink";

    /// <summary>The value shown for a progress, and whether the radar blinks: full and blinking from 0.94 on.</summary>
    public static (float Shown, bool Blink) Shown(float progress)
    {
        float clamped = MathF.Max(MIN_PROGRESS, progress);
        return clamped >= MAX_PROGRESS ? (1f, true) : (clamped, false);
    }

    /// <summary>"あと m:ss"; a moment already past reads "あと 0:00" for as long as it stays cached, never a count below zero.</summary>
    public static string LeftTime(int leftSeconds)
    {
        int left = Math.Max(0, leftSeconds);
        return string.Format(CultureInfo.InvariantCulture, "あと {0}:{1}", left / 60, (left % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>The blink image greys from 0.36 to 0.86 with the shown value; its alpha stays.</summary>
    public static void ChangeImageColor(Image? blinkImage, float value)
    {
        if (!blinkImage) return;
        float grey = 0.36f + (0.86f - 0.36f) * value;
        blinkImage!.color = blinkImage.color with { R = grey, G = grey, B = grey };
    }

    public static void Blink(Animator? animator, bool on) => animator?.SetBool(BlinkParameter, on);

    public static void Enabled(CanvasGroup? canvas, GameObject? chargeMessageObj, bool on)
    {
        if (canvas) canvas!.alpha = on ? 1f : DisabledAlpha;
        chargeMessageObj?.SetActive(!on);
    }
}
