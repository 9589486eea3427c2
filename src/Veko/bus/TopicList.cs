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

    public static string Describe(string name, string[] topics) => $"{name} Topic: {string.Join(",", topics)}";
}
