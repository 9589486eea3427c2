/*
 * Addresses the toy printer's general endpoint, separate in both path and topic from the single
 * pull in `GachaPull`.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/gacha": toy printer (no caller).</summary>
public sealed class Gacha : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/gacha";

    public override string responseTopic => "Veko.API.Response.Gacha";
}
