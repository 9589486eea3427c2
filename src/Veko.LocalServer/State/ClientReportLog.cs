namespace Veko.LocalServer.State;

/// <summary>The client error reports received, newest last; keeps only the latest ones.</summary>
public sealed class ClientReportLog
{
    public const int Capacity = 200;

    private readonly object gate = new();
    private readonly Queue<ClientReport> reports = new();

    public void Add(ClientReport report)
    {
        lock (gate)
        {
            reports.Enqueue(report);
            while (reports.Count > Capacity)
                reports.Dequeue();
        }
    }

    public IReadOnlyList<ClientReport> Snapshot()
    {
        lock (gate)
            return reports.ToArray();
    }
}
