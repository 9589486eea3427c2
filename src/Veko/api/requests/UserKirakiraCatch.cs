/*
 * Reports a tapped sparkle to the server; which sparkle it was has to come from the caller's
 * fields.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_kirakira_catch": a sparkle tapped.</summary>
public sealed class UserKirakiraCatch : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_kirakira_catch";

    public override string responseTopic => "Veko.API.Response.UserKirakiraCatch";
}
