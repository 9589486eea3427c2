/*
 * Requests the printer's history, a lookup with its own path and topic, separate from the requests
 * that pull.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_gacha_history": printer history.</summary>
public sealed class UserGachaHistory : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_gacha_history";

    public override string responseTopic => "Veko.API.Response.UserGachaHistory";
}
