#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_exp": develop: set player experience.</summary>
public sealed class DevelopUserExp : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_exp";

    public override string responseTopic => "Veko.API.Response.DevelopUserExp";
}
#endif
