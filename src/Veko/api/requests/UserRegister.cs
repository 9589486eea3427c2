using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_register": a new player; the body carries only the app version.</summary>
public sealed class UserRegister : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_register";

    public override string responseTopic => "Veko.API.Response.UserRegister";

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        data["app_version"] = DataCache.AppVersion;
        return data;
    }
}
