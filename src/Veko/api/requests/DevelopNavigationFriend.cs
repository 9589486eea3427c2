#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_navigation_friend": develop: friend navigations.</summary>
public sealed class DevelopNavigationFriend : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_navigation_friend";

    public override string responseTopic => "Veko.API.Response.DevelopNavigationFriend";
}
#endif
