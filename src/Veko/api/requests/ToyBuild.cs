/*
 * Requests the crafting of a toy; the path has a `user_` prefix that the topic does not carry.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_toy_build": crafting of a toy.</summary>
public sealed class ToyBuild : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_toy_build";

    public override string responseTopic => "Veko.API.Response.ToyBuild";
}
