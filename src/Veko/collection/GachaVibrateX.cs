/*
 * Moves the object sideways around the position stored in Start, which also subscribes to the
 * vibrate message. OnVibrate starts the endless Vibrate routine or stops it through the handle in
 * vibrateCor. Vibrate only ends by being stopped from outside.
 */
using System.Collections;
using System.Numerics;
using Brennow.EasingFunctions;
using Engine;
using Tellun;

namespace Veko.Main;

/// <summary>Shakes the printer picture sideways in cycles of three swings while the pull run asks for it.</summary>
public sealed class GachaVibrateX : Behaviour
{
    public Vector3 initPos;
    public Engine.Routine? vibrateCor;

    /// <summary>The shake's random draws; tests fix it.</summary>
    public static Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        vibrateCor = null;
        initPos = transform.position;
        this.Subscribe<bool>("Gacha.Request.VibratePrinter", OnVibrate);
    }

    public void OnVibrate(bool on)
    {
        // The reset comes first, so a stop in the middle of a swing still leaves the picture at
        // its starting place.
        transform.position = initPos;
        if (on)
        {
            vibrateCor = StartRoutine(Vibrate());
            return;
        }
        if (vibrateCor is not null) StopRoutine(vibrateCor);
        vibrateCor = null;
    }

    private IEnumerator Vibrate()
    {
        float x0 = initPos.X, y0 = initPos.Y;
        while (true)
        {
            // The strength lies between 8 and 10. With 9, the swings run 0 to -4.5, -4.5 to 4.5,
            // then 4.5 to 0, if the sign never flips.
            float a = 8f + (float)Random.NextDouble() * 2f;
            (float From, float To, float Seconds)[] swings = [(0f, -0.5f, 0.05f), (-0.5f, 0.5f, 0.1f), (0.5f, 0f, 0.05f)];
            foreach (var (from, to, seconds) in swings)
            {
                if (Random.Next(2) == 1) a = -a;
                float elapsed = 0f;
                while (true)
                {
                    // Capping at 1 lands the swing exactly on its end point even after a long
                    // frame.
                    float t = Math.Min(elapsed / seconds, 1f);
                    transform.position = new Vector3(Easing<Cubic>.InOut(x0 + from * a, x0 + to * a, t), y0, 0);
                    if (t >= 1f) break;
                    yield return null;
                    elapsed += Time.deltaTime;
                }
            }
            yield return new WaitRealSeconds(0.6f + (float)Random.NextDouble() * 0.3f);
        }
    }
}
