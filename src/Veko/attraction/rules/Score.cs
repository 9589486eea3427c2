/*
 * Starts the label at 0 and rewrites it with the run's whole total, not an increment, whenever
 * ScoreUpdated arrives.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>The score text.</summary>
public sealed class Score : Behaviour
{
    [NonSerialized] public Text? text;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text) text!.text = "0";
        this.Subscribe<long>(AttractionTopic.ScoreUpdated, s => { if (text) text!.text = s.ToString(CultureInfo.InvariantCulture); });
    }
}
