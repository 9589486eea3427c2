/*
 * Replaces a player's six sound and notification switches in one go and answers with the updated
 * user view. UserOptionSave checks the session, then the player id, then every flag, and only then
 * calls Update, so a refused request leaves the stored record alone.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// "api/user_option_save": the player's sound and notification options. The request is the whole
/// record: all six flags and the player id must be there, and every flag is stored as sent.
/// </summary>
public sealed class OptionEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>
    /// Each name is a key of the request body and also of the dictionary UserOptionSave reads by
    /// literal, so a name changed only here makes that lookup throw.
    /// </summary>
    public static readonly IReadOnlyList<string> Flags =
        ["bgm", "se", "voice", "push_remote_all_user", "push_local_tavoman_blue", "push_local_tavoman_red"];

    public void Register(EndpointTable table) => table.Post("api/user_option_save", UserOptionSave);

    private ApiResult UserOptionSave(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        // Built before Update runs: one bad flag throws while nothing has been written yet.
        var values = Flags.ToDictionary(f => f, f => RequireBool(request, f));
        player = server.Players.Update(player.PlayerId, p =>
        {
            p.Bgm = values["bgm"];
            p.Se = values["se"];
            p.Voice = values["voice"];
            p.PushRemoteAllUser = values["push_remote_all_user"];
            p.PushLocalTavomanBlue = values["push_local_tavoman_blue"];
            p.PushLocalTavomanRed = values["push_local_tavoman_red"];
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// Only JSON true or false passes; a missing key, null, 1 or the string "true" throws BadField
    /// naming the key.
    /// </summary>
    private static bool RequireBool(ApiRequest request, string key) =>
        request.Body[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw RequestRejectedException.BadField(key);
}
