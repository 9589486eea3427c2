/*
 * Requests the guide robot's friend navigation, relying on the base class to turn fields into a
 * request and bytes into an answer.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/ro_navigation": guide robot's friend navigation.</summary>
public sealed class RoNavigation : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/ro_navigation";

    public override string responseTopic => "Veko.API.Response.RoNavigation";
}
