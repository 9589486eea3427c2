/*
 * Describes the premium-currency history call, whose endpoint string also accompanies the parsed
 * answer into the player-state cache update.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_pkpk_history": premium-currency history.</summary>
public sealed class UserPkpkHistory : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_pkpk_history";

    public override string responseTopic => "Veko.API.Response.UserPkpkHistory";
}
