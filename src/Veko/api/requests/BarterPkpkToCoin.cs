/*
 * Trades premium currency for coins, using its own path and topic so its answers stay apart from
 * the ticket trade's.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/barter_pkpk_to_coin": premium currency traded for coins.</summary>
public sealed class BarterPkpkToCoin : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/barter_pkpk_to_coin";

    public override string responseTopic => "Veko.API.Response.BarterPkpkToCoin";
}
