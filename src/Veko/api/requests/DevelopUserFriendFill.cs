#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_friend_fill": develop: meet every friend.</summary>
public sealed class DevelopUserFriendFill : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_friend_fill";

    public override string responseTopic => "Veko.API.Response.DevelopUserFriendFill";
}
#endif
