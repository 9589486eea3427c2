using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/gacha_pull": one pull of the toy printer.</summary>
public sealed class GachaPull : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/gacha_pull";

    public override string responseTopic => "Veko.API.Response.GachaPull";
}
