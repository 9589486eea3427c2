/*
 * Checks the text that the currency counters write, the notices that follow their updates, and the
 * format of the ticket countdown. A counter is put on a bare object with a label, and update
 * topics are published to it by hand, so the modal service is not started.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Challenges;

public sealed class CurrencyCounterTests : IDisposable
{
    private readonly ModalWorld world = new(startService: false);

    public void Dispose() => world.Dispose();

    private static void SetUser(long coin, long attractionCoin, long tickets) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user"] = new User(new Dictionary<string, object?> { ["playerid"] = 1L, ["coin"] = coin, ["attraction_coin"] = attractionCoin, ["attraction_ticket"] = tickets }),
        }, null);

    private static T Counter<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        // The label comes first so that it is already there when the counter is attached.
        go.AddComponent<Text>();
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(12_345, "12,345")]
    [InlineData(999_999_999, "999,999,999")]
    [InlineData(1_234_567_890, "999,999,999")]
    public void Counters_show_amounts_capped_and_each_update_is_followed_by_its_finish_notice(long amount, string shown)
    {
        // The record holds 0 coins, so the coin label can only get the amount from the published
        // argument, while the attraction counter has to read it from the cached user.
        SetUser(0, amount, 0);
        var coin = Counter<UserCoin>();
        var attraction = Counter<UserAttractionCoin>();
        // Drops what the setup logged, because the topics are compared as an exact sequence.
        world.Log.Entries.Clear();

        Publisher.Publish(CounterTopics.CoinUpdate, amount);
        Publisher.Publish(CounterTopics.AttractionCoinUpdate);
        Assert.Equal(shown, coin.GetComponent<Text>()!.text);
        Assert.Equal(shown, attraction.GetComponent<Text>()!.text);
        Assert.Equal([CounterTopics.CoinUpdate, CounterTopics.CoinUpdateFinished, CounterTopics.AttractionCoinUpdate, CounterTopics.AttractionCoinUpdateFinished],
            world.Log.Entries.Select(e => e.Topic).Where(t => t.StartsWith("Main.Notice.User", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 3545 seconds read 59:05, 3723 are 1 h 2 min 3 s and gain an hour part, and a negative rest
    /// stops at 00:00.
    /// </summary>
    [Theory]
    [InlineData(59 * 60 + 5, "あと\n59:05")]
    [InlineData(3723, "あと\n1:02:03")]
    [InlineData(-4, "あと\n00:00")]
    public void The_ticket_countdown_reads_minutes_or_hours(float seconds, string text) =>
        Assert.Equal(text, UserAttractionTicket.RestText(seconds));
}
