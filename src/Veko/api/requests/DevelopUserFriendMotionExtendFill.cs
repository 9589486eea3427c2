#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_friend_motion_extend_fill": develop: every extended motion.</summary>
public sealed class DevelopUserFriendMotionExtendFill : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_friend_motion_extend_fill";

    public override string responseTopic => "Veko.API.Response.DevelopUserFriendMotionExtendFill";
}
#endif
