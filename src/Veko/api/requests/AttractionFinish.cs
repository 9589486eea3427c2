/*
 * Reports the end of an attraction run, with the run's fields supplied by the caller and converted
 * by the inherited code.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/attraction_finish": end of an attraction run.</summary>
public sealed class AttractionFinish : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/attraction_finish";

    public override string responseTopic => "Veko.API.Response.AttractionFinish";
}
