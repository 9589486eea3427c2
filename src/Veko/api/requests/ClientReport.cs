/*
 * Sends a client error report; this class adds no fields, so the caller must supply the details to
 * be reported.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/client_report": client error report.</summary>
public sealed class ClientReport : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/client_report";

    public override string responseTopic => "Veko.API.Response.ClientReport";
}
