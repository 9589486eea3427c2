namespace Veko.Tests.Context;

/// <summary>Installs a recording sender for client reports for one test.</summary>
internal sealed class ClientReportRecorder : IDisposable
{
    private readonly Func<Dictionary<string, object?>, bool>? previous = ClientReportHook.Sender;

    public ClientReportRecorder()
    {
        // Reports kept from earlier tests would otherwise be handed to this sender first.
        ClientReportHook.ClearUnsent();
        ClientReportHook.Sender = fields =>
        {
            Reports.Add(fields);
            return true;
        };
    }

    public List<Dictionary<string, object?>> Reports { get; } = new();

    public void Dispose() => ClientReportHook.Sender = previous;
}
