/*
 * Tells the server that friends were seen, clearing their new mark; listeners must match the
 * topic's spelling, `Confrim`, exactly.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_friend_newable_disable": friends seen.</summary>
public sealed class UserFriendConfrim : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_friend_newable_disable";

    public override string responseTopic => "Veko.API.Response.UserFriendConfrim";
}
