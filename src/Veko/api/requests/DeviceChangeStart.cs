/*
 * Asks the server to issue a data-transfer password; unlike `DeviceChangeEnd`, it keeps the
 * request conversion inherited from `VekoAPIBase`.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/device_change_start": issues a data-transfer password.</summary>
public sealed class DeviceChangeStart : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/device_change_start";

    public override string responseTopic => "Veko.API.Response.DeviceChangeStart";
}
