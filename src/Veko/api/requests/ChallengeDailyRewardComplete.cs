/*
 * Claims a daily challenge's reward; daily, event and general claims differ in path and topic, so
 * listeners can tell their answers apart.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/challenge_daily_reward_complete": reward of a daily challenge.</summary>
public sealed class ChallengeDailyRewardComplete : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/challenge_daily_reward_complete";

    public override string responseTopic => "Veko.API.Response.ChallengeDailyRewardComplete";
}
