/*
 * Requests an area unlock; the server path says `unlimit` while the answer topic follows the class
 * name, so neither derives from the other.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_area_unlimit": unlock of an area.</summary>
public sealed class AreaOtherUnlock : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_area_unlimit";

    public override string responseTopic => "Veko.API.Response.AreaOtherUnlock";
}
