/*
 * Redraws the countdown from each TimeUpdated notice: the gauges on every call, but the number,
 * and near the end the warning with its jingle, only when the shown second changes.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>The time display: whole seconds left, a fill gauge, and the warning look near the end.</summary>
public sealed class GameTime : Behaviour
{
    public Text? text;
    public Image? gauge;
    public Image? gaugeRed;
    public int redTime;

    [NonSerialized] private int shownSecond;

    protected override void Awake()
    {
        gauge?.gameObject.SetActive(true);
        gaugeRed?.gameObject.SetActive(false);
        shownSecond = 0;
        this.Subscribe<float>(AttractionTopic.TimeUpdated, OnTimeUpdated);
        this.Subscribe(AttractionTopic.TimeUp, () => { if (text) text!.text = "0"; });
    }

    private void OnTimeUpdated(float t)
    {
        float total = Settings.game.gameSecond;
        float fill = total > 0 ? t / total : 0;
        if (gauge) gauge!.fillAmount = fill;
        if (gaugeRed) gaugeRed!.fillAmount = fill;
        // A second just begun counts as whole, capped at the total: out of 60, both 60 and 59.3
        // show 60, and 0.4 shows 1, so the closing 0 is left to TimeUp.
        int n = Math.Min((int)MathF.Floor(t) + 1, (int)total);
        if (n == shownSecond) return;
        if (text) text!.text = n.ToString(CultureInfo.InvariantCulture);
        // Runs once for each new number from redTime down; the red gauge then stays on.
        if (redTime >= n)
        {
            gauge?.gameObject.SetActive(false);
            gaugeRed?.gameObject.SetActive(true);
            transform.localScale = new Vector3(1.4f, 1.4f, 1);
            Tween.Scale(transform, Vector3.One, 0.6f);
            this.Publish(AudioTopic.Request.SE.PlayJingleName, Audio.SE.AttractionTimer);
        }
        shownSecond = n;
    }
}
