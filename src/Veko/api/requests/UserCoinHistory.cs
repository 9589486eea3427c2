/*
 * Requests the coin history, whose path and topic are both distinct from those of the
 * attraction-coin history.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_event_coin": coin history.</summary>
public sealed class UserCoinHistory : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_event_coin";

    public override string responseTopic => "Veko.API.Response.UserCoinHistory";
}
