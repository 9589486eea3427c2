/*
 * Requests an area's restoration, a separate operation from `AreaOtherUnlock`, with its own path
 * and topic and the inherited body conversion.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_generation_lock_unlock": area restoration.</summary>
public sealed class UserGenerationLockUnlock : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_generation_lock_unlock";

    public override string responseTopic => "Veko.API.Response.UserGenerationLockUnlock";
}
