#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_friend_exp": develop: set a friend's experience.</summary>
public sealed class DevelopUserFriendExp : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_friend_exp";

    public override string responseTopic => "Veko.API.Response.DevelopUserFriendExp";
}
#endif
