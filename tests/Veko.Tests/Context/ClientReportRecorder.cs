namespace Veko.Tests.Context;

/// <summary>Installs a recording sender for client reports for one test.</summary>
internal sealed class ClientReportRecorder : IDisposable
{
    private readonly Action<Dictionary<string, object?>>? previous = ClientReportHook.Sender;

    public ClientReportRecorder()
    {
        ClientReportHook.Sender = Reports.Add;
    }

    public List<Dictionary<string, object?>> Reports { get; } = new();

    public void Dispose() => ClientReportHook.Sender = previous;
}
