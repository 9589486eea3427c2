/*
 * Posts a rewarded-video report, declaring just the verb, path and answer topic and leaving the
 * body to `VekoAPIBase`.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/ad_movie_report": rewarded-video report.</summary>
public sealed class AdMovieReport : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/ad_movie_report";

    public override string responseTopic => "Veko.API.Response.AdMovieReport";
}
