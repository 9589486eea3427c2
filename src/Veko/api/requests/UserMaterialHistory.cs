/*
 * Gives the request facade the method, address and answer topic it needs to post a
 * material-history call through ApiUtil.Request.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_event_material": material history.</summary>
public sealed class UserMaterialHistory : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_event_material";

    public override string responseTopic => "Veko.API.Response.UserMaterialHistory";
}
