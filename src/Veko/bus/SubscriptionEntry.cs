using Sevik.Text;

namespace Tellun;

/// <summary>
/// One place of a subscription in a Subscriber's list, as the registry's topic index knows it.
/// The same subscription added twice has two entries.
/// </summary>
internal sealed class SubscriptionEntry
{
    private static long lastOrder;

    public SubscriptionEntry(Subscriber owner, ISubscribeEvent se)
    {
        Owner = owner;
        Event = se;
        Order = ++lastOrder;
        ReadTopics();
    }

    public Subscriber Owner { get; }

    public ISubscribeEvent Event { get; }

    /// <summary>Rises with every entry made: the order of entries within one Subscriber.</summary>
    public long Order { get; }

    /// <summary>The distinct topics of a subscription whose patterns match only themselves; null when one is a wildcard.</summary>
    public string[]? ExactTopics { get; private set; }

    /// <summary>The topic list this entry was indexed by.</summary>
    public IReadOnlyList<string> IndexedTopics { get; private set; } = [];

    public void ReadTopics()
    {
        var topics = Event.Topics;
        IndexedTopics = topics;
        var exact = new List<string>(topics.Count);
        for (int k = 0; k < topics.Count; k++)
        {
            if (!MiniRegex.MatchesOnlyItself(topics[k]))
            {
                ExactTopics = null;
                return;
            }
            if (!exact.Contains(topics[k]))
            {
                exact.Add(topics[k]);
            }
        }
        ExactTopics = exact.ToArray();
    }
}
