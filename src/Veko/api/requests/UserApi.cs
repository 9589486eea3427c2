using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user": refresh of the player record.</summary>
public sealed class UserApi : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user";

    public override string responseTopic => "Veko.API.Response.UserApi";
}
