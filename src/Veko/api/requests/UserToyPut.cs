using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_toy_put": a toy put on or taken off a rest.</summary>
public sealed class UserToyPut : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_toy_put";

    public override string responseTopic => "Veko.API.Response.UserToyPut";
}
