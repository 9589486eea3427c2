/*
 * Draws the bar form of the radar. FriendsRadarController calls ChangeEnabled and then Draw while
 * a timing exists, otherwise ChangeDisabled; FriendsRadarParts supplies the shared limits, text
 * and colours.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using static Veko.Main.FriendsRadarParts;

namespace Veko.Main;

/// <summary>The bar radar: the bar fills and the time to the next bun timing counts down.</summary>
public sealed class FriendsRadar : Behaviour, IFriendsRadar
{
    public CanvasGroup? canvas;
    public Image? barImage;
    public Image? blinkImage;
    public Animator? blinkImageAnimator;
    public Text? leftTimeText;
    public GameObject? chargeMessageObj;

    public void Draw(float progress, int leftSeconds)
    {
        UpdateLeftTime(leftSeconds);
        // One shown value drives both fill and tint: progress 0.02 is raised to 0.1, while 0.95
        // shows a full bar and blinks.
        var (shown, blink) = Shown(progress);
        if (barImage) barImage!.fillAmount = shown;
        ChangeImageColor(blinkImage, shown);
        Blink(blinkImageAnimator, blink);
    }

    public void UpdateLeftTime(int leftSeconds)
    {
        if (leftTimeText) leftTimeText!.text = LeftTime(leftSeconds);
    }

    public void ChangeEnabled() => Enabled(canvas, chargeMessageObj, true);

    public void ChangeDisabled()
    {
        Enabled(canvas, chargeMessageObj, false);
        if (leftTimeText) leftTimeText!.text = "";
    }
}
