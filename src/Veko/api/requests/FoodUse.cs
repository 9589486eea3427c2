using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/food_use": a bun given to the guide robot.</summary>
public sealed class FoodUse : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/food_use";

    public override string responseTopic => "Veko.API.Response.FoodUse";
}
