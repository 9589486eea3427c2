using Sevik.Text;

namespace Tellun;

// Topic-list rules shared by every subscription kind.
internal static class TopicList
{
    public static string[] One(string topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        return [topic];
    }

    // Copied, so the subscription's list never changes behind its back.
    public static string[] Copy(IReadOnlyList<string> topics)
    {
        ArgumentNullException.ThrowIfNull(topics);
        var copy = new string[topics.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = topics[i] ?? throw new ArgumentException("A topic must not be null.", nameof(topics));
        }
        return copy;
    }

    // Returns the list without its first element equal to topic, or null when there is none.
    public static string[]? Without(string[] topics, string topic)
    {
        int index = Array.IndexOf(topics, topic);
        if (index < 0)
        {
            return null;
        }
        var rest = new string[topics.Length - 1];
        Array.Copy(topics, 0, rest, 0, index);
        Array.Copy(topics, index + 1, rest, index, rest.Length - index);
        return rest;
    }

    // RemoveTopic of every subscription kind: drops the first equal topic; true when none is left.
    public static bool Remove(ref string[] topics, string topic)
    {
        var rest = Without(topics, topic);
        if (rest is null)
        {
            return false;
        }
        topics = rest;
        // The registry's topic index read the old list.
        Deliver.Instance.TopicsEdited();
        return rest.Length == 0;
    }

    // Whether the published topic matches one of the subscribed patterns.
    public static bool AnyMatch(IReadOnlyList<string> patterns, string topic)
    {
        for (int k = 0; k < patterns.Count; k++)
        {
            if (MiniRegex.IsMatch(topic, patterns[k]))
            {
                return true;
            }
        }
        return false;
    }

    public static string Describe(string name, string[] topics) => $"{name} Topic: {string.Join(",", topics)}";
}
