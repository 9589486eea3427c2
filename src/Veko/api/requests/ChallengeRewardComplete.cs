/*
 * Claims a general challenge's reward; its path and topic carry no kind word, unlike the daily and
 * event variants.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/challenge_reward_complete": reward of a general challenge.</summary>
public sealed class ChallengeRewardComplete : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/challenge_reward_complete";

    public override string responseTopic => "Veko.API.Response.ChallengeRewardComplete";
}
