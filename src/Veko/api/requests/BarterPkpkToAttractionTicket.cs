/*
 * Trades premium currency for attraction tickets; no amount is checked or filled in here, so the
 * caller's fields reach the base conversion as given.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/barter_pkpk_to_attraction_ticket": premium currency traded for attraction tickets.</summary>
public sealed class BarterPkpkToAttractionTicket : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/barter_pkpk_to_attraction_ticket";

    public override string responseTopic => "Veko.API.Response.BarterPkpkToAttractionTicket";
}
