/*
 * Requests the attraction-coin history; the path says `user_event` where the topic says history,
 * so change each string on its own.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_event_attraction_coin": attraction-coin history.</summary>
public sealed class UserAttractionCoinHistory : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_event_attraction_coin";

    public override string responseTopic => "Veko.API.Response.UserAttractionCoinHistory";
}
