using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/attraction_start": start of an attraction run.</summary>
public sealed class AttractionStart : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/attraction_start";

    public override string responseTopic => "Veko.API.Response.AttractionStart";
}
