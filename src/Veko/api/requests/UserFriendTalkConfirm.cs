/*
 * Tells the server that conversations were seen; the topic ends in `Confrim` while the class name
 * ends in `Confirm`, so listeners must use the topic's spelling.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_friend_talk_newable_disable": conversations seen.</summary>
public sealed class UserFriendTalkConfirm : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_friend_talk_newable_disable";

    public override string responseTopic => "Veko.API.Response.UserFriendTalkConfrim";
}
