using Brennow.Service.API;
using Engine.Platform;

namespace Veko.Service.API;

/// <summary>
/// POST "api/user_register": a new player. The body carries the app version and the installation's
/// device id, so a registration sent again after its answer was lost gets the player already made.
/// </summary>
public sealed class UserRegister : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_register";

    public override string responseTopic => "Veko.API.Response.UserRegister";

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        data["app_version"] = DataCache.AppVersion;
        data["device_uid"] = SystemInfo.DeviceUniqueId;
        return data;
    }
}
