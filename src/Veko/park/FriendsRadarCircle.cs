using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Veko.Main.FriendsRadarParts;

namespace Veko.Main;

/// <summary>The circle radar: a bar that turns faster as the next bun timing comes near; it shows no time.</summary>
public sealed class FriendsRadarCircle : Behaviour, IFriendsRadar
{
    public const float MIN_ROTATE_SPEED = 0.09f, MAX_ROTATE_SPEED = 12f;

    public CanvasGroup? canvas;
    public Image? lightImage;
    public Image? blinkImage;
    public Animator? blinkImageAnimator;
    public Image? rotateBarImage;
    public Text? leftTimeText;
    public GameObject? chargeMessageObj;
    /// <summary>Degrees per frame, clockwise.</summary>
    public float rotateSpeed;

    public void Draw(float progress, int leftSeconds)
    {
        UpdateLeftTime(leftSeconds);
        var (shown, blink) = Shown(progress);
        rotateSpeed = MIN_ROTATE_SPEED + (MAX_ROTATE_SPEED - MIN_ROTATE_SPEED) * shown;
        ChangeImageColor(blinkImage, shown);
        Blink(blinkImageAnimator, blink);
    }

    /// <summary>The circle shows no time: the text is set and emptied at once.</summary>
    public void UpdateLeftTime(int leftSeconds)
    {
        if (!leftTimeText) return;
        leftTimeText!.text = LeftTime(leftSeconds);
        leftTimeText.text = "";
    }

    public void ChangeEnabled() => Enabled(canvas, chargeMessageObj, true);

    public void ChangeDisabled()
    {
        Enabled(canvas, chargeMessageObj, false);
        if (leftTimeText) leftTimeText!.text = "";
        rotateSpeed = 0;
    }

    /// <summary>For bindings: the light shrinks as the timing nears and keeps its colour with alpha 0.8 − progress.</summary>
    public void SetLightImageSize(float progress)
    {
        if (!lightImage) return;
        float s = Math.Clamp(1 - progress, 0, 1);
        lightImage!.transform.localScale = new Vector3(s, s, 1);
        lightImage.color = lightImage.color with { A = 0.8f - progress };
    }

    protected override void Update() => RotateBar();

    public void RotateBar()
    {
        if (!rotateBarImage) return;
        var angles = rotateBarImage!.transform.localEulerAngles;
        rotateBarImage.transform.localEulerAngles = angles with { Z = angles.Z - rotateSpeed };
    }
}
