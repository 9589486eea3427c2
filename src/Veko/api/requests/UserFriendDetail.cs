/*
 * Requests one friend's toy history; the caller's fields must say which friend, since this class
 * adds none.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_friend_detail": a friend's toy history.</summary>
public sealed class UserFriendDetail : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_friend_detail";

    public override string responseTopic => "Veko.API.Response.UserFriendDetail";
}
