using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>
/// The facade's requests still waiting for their answer, by response topic in the order they were
/// made. An answer names the request it answers; one that names none (published by hand) belongs to
/// the oldest request of its topic. Each answer has one owner, decided at its first delivery.
/// </summary>
internal sealed class ApiUtilPendingRequests
{
    private readonly Dictionary<string, List<ApiUtilRequestRecord>> byTopic = new(StringComparer.Ordinal);
    // Weak: a large answer is not kept alive after its delivery.
    private readonly WeakReference<object?> lastAnswer = new(null);
    private ApiUtilRequestRecord? lastOwner;

    public int Count => byTopic.Values.Sum(list => list.Count);

    public void Add(string topic, ApiUtilRequestRecord record)
    {
        if (!byTopic.TryGetValue(topic, out var list))
            byTopic[topic] = list = [];
        list.Add(record);
    }

    /// <summary>The request this answer is for (taken off the pending list), or none.</summary>
    public ApiUtilRequestRecord? OwnerOf(string topic, object answer, APIBase? answered)
    {
        if (lastAnswer.TryGetTarget(out var last) && ReferenceEquals(answer, last)) return lastOwner;
        ApiUtilRequestRecord? owner = null;
        if (byTopic.TryGetValue(topic, out var list))
        {
            int index = answered is null ? (list.Count > 0 ? 0 : -1) : list.FindIndex(r => ReferenceEquals(r.api, answered));
            if (index >= 0)
            {
                owner = list[index];
                list.RemoveAt(index);
            }
        }
        lastAnswer.SetTarget(answer);
        lastOwner = owner;
        return owner;
    }
}
