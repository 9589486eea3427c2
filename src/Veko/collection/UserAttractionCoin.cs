/*
 * Writes the cached record's attraction-coin balance into the label on its own object, on waking
 * and on each update notice, and ends every redraw with the finished notice that UserStatusModal
 * waits for.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The attraction-coin counter.</summary>
public sealed class UserAttractionCoin : Behaviour
{
    public Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        UpdateDisplay();
        this.Subscribe(CounterTopics.AttractionCoinUpdate, UpdateDisplay);
    }

    public void UpdateDisplay()
    {
        if (text) text!.text = CounterTopics.Amount(DataCache.User?.attraction_coin ?? 0);
        this.Publish(CounterTopics.AttractionCoinUpdateFinished);
    }
}
