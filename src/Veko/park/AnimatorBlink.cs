using Engine;
using Engine.Animation;
using Engine.UI;

namespace Veko.Main;

/// <summary>The blink clip of a radar: pulses the image's alpha while the animator's bool is on, and restores it after.</summary>
public sealed class AnimatorBlink : Behaviour
{
    public Animator? animator;
    public Image? image;
    public string parameter = FriendsRadarParts.BlinkParameter;
    public float period = 0.6f;
    private float phase;

    protected override void Update()
    {
        if (!image || !animator) return;
        bool on = animator!.GetBool(parameter);
        phase = on ? (phase + Time.deltaTime) % period : 0;
        float alpha = on ? 0.35f + 0.65f * MathF.Abs(MathF.Cos(MathF.PI * phase / period)) : 1f;
        image!.color = image.color with { A = alpha };
    }
}
