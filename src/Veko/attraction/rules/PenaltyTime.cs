/*
 * Shows each time penalty as a short sliding label. Awake stores the resting position and hides
 * the text; Show then formats the seconds, for example 2.5 as -2'50, moves the label 30 units down
 * over 0.8 s and hides it again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>The pop-up of a time penalty, "-3'00" for three seconds.</summary>
public sealed class PenaltyTime : Behaviour
{
    public Text? text;

    [NonSerialized] private Vector3 originPos;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        originPos = transform.localPosition;
        if (text) text!.enabled = false;
        this.Subscribe<float>(AttractionTopic.TimePenalty, Show);
    }

    /// <summary>Whole seconds and hundredths.</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "-{0}'{1:D2}", (int)MathF.Floor(seconds), (int)MathF.Floor(seconds * 100 % 100));

    private void Show(float seconds)
    {
        if (text is null) return;
        text.text = Format(seconds);
        text.enabled = true;
        // A penalty during the slide must stop the running tween first, or two tweens would move
        // the label at once.
        Tween.KillTarget(transform);
        transform.localPosition = originPos;
        Tween.LocalMove(transform, originPos - new Vector3(0, 30, 0), 0.8f).OnComplete(() =>
        {
            transform.localPosition = originPos;
            text.enabled = false;
        });
    }
}
