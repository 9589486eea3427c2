#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_area_reset": develop: reset areas.</summary>
public sealed class DevelopUserAreaReset : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_area_reset";

    public override string responseTopic => "Veko.API.Response.DevelopUserAreaReset";
}
#endif
