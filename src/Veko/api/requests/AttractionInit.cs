/*
 * Fetches the data for an attraction's start screen, adding nothing of its own to the fields the
 * caller passes.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/attraction_init": attraction start screen.</summary>
public sealed class AttractionInit : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/attraction_init";

    public override string responseTopic => "Veko.API.Response.AttractionInit";
}
