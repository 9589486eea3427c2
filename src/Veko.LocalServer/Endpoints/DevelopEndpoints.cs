#if VEKO_DEBUG
using System.Globalization;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;

namespace Veko.LocalServer.Endpoints;

/// <summary>Develop tools of debug builds: an echo of a prepared answer and a chosen HTTP status.</summary>
public sealed class DevelopEndpoints : IEndpointGroup
{
    public void Register(EndpointTable table)
    {
        table.Post("api/echo", request => ApiResult.Verbatim(request.Body));
        table.PrefixRoute("POST", "develop/http-status/", HttpStatus);
    }

    // A final answer needs a status of 200..599; informational ones cannot end an exchange.
    private static ApiResult HttpStatus(ApiRequest request)
    {
        if (!int.TryParse(request.RouteTail, NumberStyles.None, CultureInfo.InvariantCulture, out var status)
            || status is < 200 or > 599)
            throw RequestRejectedException.BadField("http_status");
        return status == 200 ? ApiResult.Ok(new ResponseEnvelope()) : ApiResult.BareStatus(status);
    }
}
#endif
