#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_attraction_ranking_reset": develop: reset the player's ranking (no caller).</summary>
public sealed class DevelopUserAttractionRankingReset : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_attraction_ranking_reset";

    public override string responseTopic => "Veko.API.Response.DevelopUserAttractionRankingReset";
}
#endif
