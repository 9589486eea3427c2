#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_inventory_add": develop: add coins or premium currency.</summary>
public sealed class DevelopUserInventoryAdd : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_inventory_add";

    public override string responseTopic => "Veko.API.Response.DevelopUserInventoryAdd";
}
#endif
