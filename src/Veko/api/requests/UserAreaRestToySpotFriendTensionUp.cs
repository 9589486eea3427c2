using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_area_rest_toy_spot_friend_tension_up": coins paid to keep a leaving friend.</summary>
public sealed class UserAreaRestToySpotFriendTensionUp : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_area_rest_toy_spot_friend_tension_up";

    public override string responseTopic => "Veko.API.Response.UserAreaRestToySpotFriendTensionUp";
}
