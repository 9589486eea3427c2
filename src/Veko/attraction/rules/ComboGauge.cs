/*
 * Shows the combo state that arrives by notice. Initialize must run first, as it makes the
 * canvasGroup the handlers use and subscribes them. The handlers set the target, the text and the
 * blinking, while Update raises the fill towards targetGauge frame by frame, with upLevel holding
 * the full fills still to be shown.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// The combo display: the gauge fills at 2 per second (each level gained shows as one fill to the
/// top and a restart), the rate text reads "1.5x", and it blinks when the combo is about to lapse.
/// </summary>
public sealed class ComboGauge : Behaviour
{
    public const float gaugeGainSpeed = 2f, blinkDurationWait = 0.08f;

    public Image? gaugeImage;
    public Text? rateText;

    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public int upLevel;
    [NonSerialized] public float targetGauge;
    [NonSerialized] private Routine? blink;
    [NonSerialized] private int lastLevel;

    public bool Blinking => blink is { IsRunning: true };

    /// <summary>
    /// The invariant culture keeps the decimal point in any locale; a rate of 2 reads "2x".
    /// </summary>
    public static string RateText(float rate) => rate.ToString("G7", CultureInfo.InvariantCulture) + "x";

    public void Initialize(int minLevel)
    {
        canvasGroup = gameObject.GetOrAddComponent<CanvasGroup>();
        canvasGroup.alpha = 1;
        // A first notice at minLevel then counts as no rise.
        lastLevel = minLevel;
        this.Subscribe<ComboGaugeInfo>(AttractionTopic.ComboGaugeChanged, OnGaugeChanged);
        this.Subscribe<ComboGaugeInfo, bool>(AttractionTopic.ComboLevelChanged, OnLevelChanged);
        this.Subscribe(AttractionTopic.TimeUp, () =>
        {
            StopBlink();
            canvasGroup.alpha = 1;
        });
    }

    private void OnGaugeChanged(ComboGaugeInfo info)
    {
        targetGauge = info.gauge / Settings.combo.gaugeMax;
        // From level 1 to 3 this is 2: Update fills to the top and restarts twice before it heads
        // for targetGauge.
        if (info.level > lastLevel) upLevel = info.level - lastLevel;
        lastLevel = info.level;
        if (rateText) rateText!.text = RateText(info.levelInfo.scoreRate);
        if (!Blinking) canvasGroup!.alpha = 1;
        if (info.sustain < Settings.combo.gaugeBlinkSustainSec)
        {
            // One routine at a time: a second would toggle the same alpha against the first.
            if (!Blinking) blink = StartRoutine(Blink());
        }
        else StopBlink();
    }

    private void OnLevelChanged(ComboGaugeInfo info, bool levelUp)
    {
        if (!info.isGaugeReset) return;
        targetGauge = 0;
        if (rateText) rateText!.text = RateText(info.levelInfo.scoreRate);
        if (gaugeImage) gaugeImage!.fillAmount = 0;
        canvasGroup!.alpha = 1;
        StopBlink();
    }

    protected override void Update()
    {
        if (gaugeImage is null) return;
        float f = gaugeImage.fillAmount;
        if (f >= 1 && upLevel > 0)
        {
            upLevel--;
            f = 0;
        }
        float target = upLevel > 0 ? 1 : targetGauge;
        // Rises are gradual, half a second for a full gauge, but falls are immediate: at 0.8 with
        // a target of 0.3 the minimum gives 0.3 in the same frame.
        gaugeImage.fillAmount = MathF.Min(target, f + gaugeGainSpeed * Time.deltaTime);
    }

    /// <summary>
    /// Never ends by itself, so StopBlink has to end it.
    /// </summary>
    private IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitSeconds(blinkDurationWait);
            canvasGroup!.alpha = canvasGroup.alpha == 0 ? 1 : 0;
        }
    }

    private void StopBlink()
    {
        if (blink is not null) StopRoutine(blink);
        blink = null;
    }
}
