using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/tavoman_cast": bun cast of one area.</summary>
public sealed class TavomanCast : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/tavoman_cast";

    public override string responseTopic => "Veko.API.Response.TavomanCast";
}
