#if VEKO_DEBUG
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/develop_user_challenge_reset": develop: reset challenges.</summary>
public sealed class DevelopUserChallengeReset : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/develop_user_challenge_reset";

    public override string responseTopic => "Veko.API.Response.DevelopUserChallengeReset";
}
#endif
