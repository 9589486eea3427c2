/*
 * Describes the option-saving call; its option values are not set here but come from the fields
 * the caller passes in.
 */
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>POST "api/user_option_save": sound and notification options.</summary>
public sealed class UserOptionSave : VekoAPIBase
{
    public override Method method => Method.POST;

    public override string endPoint => "api/user_option_save";

    public override string responseTopic => "Veko.API.Response.UserOptionSave";
}
