using System.Globalization;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>Start-up cache, server clock and client error reports.</summary>
public sealed class SystemEndpoints(ServerContext server) : IEndpointGroup
{
    public void Register(EndpointTable table)
    {
        table.PrefixRoute("GET", "api/init_cache/", InitCache);
        table.Post("api/server_unixtime", ServerUnixtime);
        table.Post("api/client_report", ClientReport);
    }

    private ApiResult InitCache(ApiRequest request)
    {
        // The version is both the path's tail and the query's app_version; they must agree.
        if (!long.TryParse(request.RouteTail, NumberStyles.None, CultureInfo.InvariantCulture, out long version)
            || !request.Query.TryGetValue("app_version", out var queryVersion) || queryVersion != request.RouteTail)
            throw RequestRejectedException.BadField("app_version");
        server.Rules.RequireAppVersion(version);
        _ = request.QueryPlayerId;
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["data_version"] = server.Rules.DataVersion;
        envelope.Datas["config"] = server.Rules.Config();
        return ApiResult.Ok(envelope);
    }

    // The clock is asked also at the title, before any login (after a resume); it tells nothing private.
    private static ApiResult ServerUnixtime(ApiRequest request)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        return ApiResult.Ok(envelope);
    }

    // Reports come also from installs not yet registered: one without a token is kept as anonymous; one with
    // a token is the address's player's only when the token is that player's.
    private ApiResult ClientReport(ApiRequest request)
    {
        long player = string.IsNullOrEmpty(request.OptionalText("token")) ? 0 : PlayerAuth.RequireToken(request, server.Players).PlayerId;
        server.ClientReports.Add(new ClientReport(player, request.RequireText("title"), request.RequireText("message"), request.UnixNow));
        return ApiResult.Ok(new ResponseEnvelope());
    }
}
