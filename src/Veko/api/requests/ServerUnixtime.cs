/*
 * Asks for the server's clock by POST; the time arrives through the answer topic, not through a
 * member of this class.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/server_unixtime": the server clock.</summary>
public sealed class ServerUnixtime : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/server_unixtime";

    public override string responseTopic => "Veko.API.Response.ServerUnixtime";
}
