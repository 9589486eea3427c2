/*
 * Claims an event challenge's reward through its own path; a listener for daily or general claims
 * does not match this topic.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/challenge_event_reward_complete": reward of an event challenge.</summary>
public sealed class ChallengeEventRewardComplete : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/challenge_event_reward_complete";

    public override string responseTopic => "Veko.API.Response.ChallengeEventRewardComplete";
}
