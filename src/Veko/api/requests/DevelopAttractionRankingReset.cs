#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_attraction_ranking_reset": develop: reset the attraction ranking (no caller).</summary>
public sealed class DevelopAttractionRankingReset : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_attraction_ranking_reset";

    public override string responseTopic => "Veko.API.Response.DevelopAttractionRankingReset";
}
#endif
