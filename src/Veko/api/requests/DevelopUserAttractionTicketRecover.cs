#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_attraction_ticket_recover": develop: recover attraction tickets (no caller).</summary>
public sealed class DevelopUserAttractionTicketRecover : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_attraction_ticket_recover";

    public override string responseTopic => "Veko.API.Response.DevelopUserAttractionTicketRecover";
}
#endif
