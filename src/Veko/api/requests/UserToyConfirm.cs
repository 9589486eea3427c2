/*
 * Describes the call that reports toys as seen, with the endpoint handed to the cache update when
 * the answer arrives.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_toy_newable_disable": toys seen.</summary>
public sealed class UserToyConfirm : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_toy_newable_disable";

    public override string responseTopic => "Veko.API.Response.UserToyConfrim";
}
