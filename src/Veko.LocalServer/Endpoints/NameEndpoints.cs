using System.Globalization;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>"api/user_name_change": the player's name, stored as sent once it passes the name rules.</summary>
public sealed class NameEndpoints(ServerContext server) : IEndpointGroup
{
    public const int MaxLength = 10;
    public const string EmptyText = "なまえを いれてください。";
    public const string TooLongText = "なまえは 10もじまでです。";
    public const string BadCharacterText = "なまえに つかえない もじが あります。";

    public void Register(EndpointTable table) => table.Post("api/user_name_change", UserNameChange);

    private ApiResult UserNameChange(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        var name = request.RequireText("name");
        var refusal = Refusal(name);
        if (refusal is null)
            player = server.Players.Update(player.PlayerId, p => p.Name = name);
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        if (refusal is not null) envelope.AddEvent("message", refusal);
        return ApiResult.Ok(envelope);
    }

    /// <summary>Why the name is refused, or null: blank, too long, or a character that is not one text element of its own.</summary>
    public static string? Refusal(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0) return EmptyText;
        if (name.Length > MaxLength) return TooLongText;
        if (new StringInfo(trimmed).LengthInTextElements != trimmed.Length || name.Any(char.IsControl))
            return BadCharacterText;
        return null;
    }
}
