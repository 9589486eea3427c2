/*
 * Describes the name-change call; the facade subscribes to its topic before queueing it, so the
 * answer finds a handler.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_name_change": the player's name.</summary>
public sealed class UserNameChange : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_name_change";

    public override string responseTopic => "Veko.API.Response.UserNameChange";
}
