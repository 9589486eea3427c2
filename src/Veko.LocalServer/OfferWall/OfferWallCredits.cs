using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.OfferWall;

/// <summary>
/// The offer wall's backend: a finished offer credits free premium currency to the player once per offer.
/// The request is plain JSON {"user_id", "offer_id", "token", "session_token"} to "?playerid=N", checked
/// as the game's requests are: the address's player, its token and current session, and the user named
/// must be that player. The amounts are the server's; the wall only names the offer.
/// </summary>
public static class OfferWallCredits
{
    public const string Path = "offerwall/credit";
    public const int MaxBodyBytes = 4096;

    /// <summary>The offers the wall shows and what each is worth.</summary>
    public static readonly IReadOnlyDictionary<string, long> Offers = new Dictionary<string, long>(StringComparer.Ordinal)
    {
        ["daily_play"] = 50,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static async Task HandleAsync(HttpContext http, ServerContext server, TimeProvider time)
    {
        // The limit holds before a byte is read, also for a body without a length.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        var bytes = await BoundedBody.ReadAsync(http.Request, MaxBodyBytes);
        if (bytes == null)
        {
            RequestLog.Refuse(http, StatusCodes.Status413PayloadTooLarge, "body too large");
            return;
        }

        long credited;
        try
        {
            var body = StrictJson.ParseObject(StrictUtf8.GetString(bytes));
            var query = http.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString());
            credited = Credit(new ApiRequest(Path, "", query, body, time.GetUtcNow()), server);
        }
        catch (Exception e) when (e is BodyFormatException or DecoderFallbackException)
        {
            RequestLog.Refuse(http, StatusCodes.Status400BadRequest, e is BodyFormatException ? e.Message : "not UTF-8 text");
            return;
        }
        catch (RequestRejectedException e)
        {
            RequestLog.Refuse(http, e.Status, e.Message);
            return;
        }
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync("{\"credited\":" + credited.ToString(CultureInfo.InvariantCulture) + "}", http.RequestAborted);
    }

    public const string HistoryComment = "オファーウォール";

    private static long Credit(ApiRequest request, ServerContext server)
    {
        var user = request.RequireText("user_id");
        var offer = request.RequireText("offer_id");
        if (!Offers.TryGetValue(offer, out long amount))
            throw RequestRejectedException.BadField("offer_id");
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (user != player.PlayerId.ToString(CultureInfo.InvariantCulture))
            throw new RequestRejectedException(StatusCodes.Status403Forbidden, "the offer names another player");
        long credited = 0;
        server.Players.Update(player.PlayerId, p =>
        {
            if (p.OfferWallCredited.Contains(offer)) return;
            p.OfferWallCredited.Add(offer);
            var change = new HoldingChange { Created = request.UnixNow, Comment = HistoryComment };
            credited = server.Holdings.PkpkFree(p, amount, change);
            Holdings.Record(p, change);
        });
        return credited;
    }
}
