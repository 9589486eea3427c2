/*
 * Draws the amount the notice carries, not the cached balance; the record only supplies the
 * formatting, with CounterTopics.Amount as the fallback. Every draw ends with the finished notice
 * that UserStatusModal waits for.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The coin counter: shows the amount each "Main.Notice.UserCoinUpdate" carries.</summary>
public sealed class UserCoin : Behaviour
{
    public Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        UpdateDisplay(DataCache.User?.coin ?? 0);
        this.Subscribe<long>(CounterTopics.CoinUpdate, UpdateDisplay);
    }

    public void UpdateDisplay(long coin)
    {
        if (text) text!.text = DataCache.User?.CoinDisplay(coin) ?? CounterTopics.Amount(coin);
        this.Publish(CounterTopics.CoinUpdateFinished);
    }
}
