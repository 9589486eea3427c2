/*
 * Describes the present-receiving call; the cache merges its answer before the caller's callback
 * runs, so that callback sees updated state.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_present_receive": presents received.</summary>
public sealed class UserPresentReceive : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_present_receive";

    public override string responseTopic => "Veko.API.Response.UserPresentReceive";
}
