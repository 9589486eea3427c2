/*
 * Describes the toy-exchange call; two pending at once share this topic, and each answer is
 * matched to its own request.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_toy_barter": toy exchange.</summary>
public sealed class UserToyBarter : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_toy_barter";

    public override string responseTopic => "Veko.API.Response.UserToyBarter";
}
