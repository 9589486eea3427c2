using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>
/// POST "api/device_change_end": data transfer onto this device. The typed player id and password go as
/// typed; only the app version is added.
/// </summary>
public sealed class DeviceChangeEnd : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/device_change_end";

    public override string responseTopic => "Veko.API.Response.DeviceChangeEnd";

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        data["app_version"] = DataCache.AppVersion;
        return data;
    }
}
