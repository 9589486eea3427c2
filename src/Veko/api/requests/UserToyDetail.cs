/*
 * Describes the toy-detail call; its topic is not a quiet one, so the connecting animation
 * normally shows while waiting.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_toy_detail": a toy's friend history.</summary>
public sealed class UserToyDetail : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_toy_detail";

    public override string responseTopic => "Veko.API.Response.UserToyDetail";
}
