#if VEKO_DEBUG
using System.Globalization;
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>
/// POST "develop/http-status/{status}" (debug builds): asks the server for an answer with the chosen
/// status, an integer 100 to 599; a 200 answer is published empty.
/// </summary>
public sealed class HttpStatus : VekoAPIBase
{
    private string path = "develop/http-status/";

    public override Method method => Method.POST;

    public override string endPoint => path;

    public override string responseTopic => "Veko.API.Response.HttpStatus";

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        var status = data.TryGetValue("http_status", out var value) ? value switch
        {
            int i => (long)i,
            long l => l,
            _ => -1L,
        } : -1L;
        if (status is < 100 or > 599)
            throw new ArgumentException("http_status must be an integer 100 to 599");
        path = "develop/http-status/" + status.ToString(CultureInfo.InvariantCulture);
        return base.ToRequestData(data);
    }

    public override Dictionary<string, object?> ToResponseData(byte[] responseBytes) => new();
}
#endif
