/*
 * Requests the friends archive; the topic keeps the class name's `Api` suffix, which the server
 * path does not have.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_friend": the friends archive.</summary>
public sealed class UserFriendApi : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_friend";

    public override string responseTopic => "Veko.API.Response.UserFriendApi";
}
