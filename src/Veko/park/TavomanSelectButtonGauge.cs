using Engine;
using Engine.UI;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>The bun button's gauge: how far the blue bun's rest has run, full once it may be given again.</summary>
public sealed class TavomanSelectButtonGauge : Behaviour
{
    public const int FramesPerUpdate = 15;
    public const float Empty = 0.06f, Full = 0.94f;

    public Image? gaugeImage;

    protected override void Update()
    {
        if (Time.frameCount % FramesPerUpdate != 0 || !gaugeImage || DataCache.User is not { } user) return;
        float rest = user.GetRestSecNextTavomanBlue();
        float total = (DataCache.ServerConfig?.tavoman_blue_sleep_minute ?? 0) * 60f;
        gaugeImage!.fillAmount = Fill(rest, total);
    }

    /// <summary>1 when no rest runs, else 0.06 to 0.94 by the part of the rest already run.</summary>
    public static float Fill(float rest, float total)
    {
        if (rest <= 0) return 1f;
        float t = total > 0 ? Math.Clamp((total - rest) / total, 0f, 1f) : 0f;
        return Empty + (Full - Empty) * t;
    }
}
