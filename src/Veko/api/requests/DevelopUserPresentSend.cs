#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_present_send": develop: send a present.</summary>
public sealed class DevelopUserPresentSend : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_present_send";

    public override string responseTopic => "Veko.API.Response.DevelopUserPresentSend";
}
#endif
