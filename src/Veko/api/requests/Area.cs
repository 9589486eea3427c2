/*
 * Asks the server for one area's state; the request fields pass through the conversion inherited
 * from `VekoAPIBase`.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_area": state of one area.</summary>
public sealed class Area : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_area";

    public override string responseTopic => "Veko.API.Response.Area";
}
