using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_area_change": change of the current area.</summary>
public sealed class UserAreaChange : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_area_change";

    public override string responseTopic => "Veko.API.Response.UserAreaChange";
}
