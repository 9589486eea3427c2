using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer.OfferWall;

/// <summary>
/// The offer wall's backend: a finished offer ({"user_id", "offer_id"}) credits free premium currency
/// to the player once per offer. The amounts are the server's; the wall only names the offer.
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

    public static async Task HandleAsync(HttpContext http, ServerContext server)
    {
        var (status, credited) = await CreditAsync(http.Request, server);
        http.Response.StatusCode = status;
        if (status != StatusCodes.Status200OK) return;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync("{\"credited\":" + credited.ToString(CultureInfo.InvariantCulture) + "}", http.RequestAborted);
    }

    private static async Task<(int Status, long Credited)> CreditAsync(HttpRequest request, ServerContext server)
    {
        if (request.ContentLength is > MaxBodyBytes) return (StatusCodes.Status413PayloadTooLarge, 0);
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        if (body.Length > MaxBodyBytes) return (StatusCodes.Status413PayloadTooLarge, 0);
        string? user, offer;
        try
        {
            using var json = JsonDocument.Parse(body.ToArray());
            user = json.RootElement.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            offer = json.RootElement.TryGetProperty("offer_id", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
        }
        catch (JsonException)
        {
            return (StatusCodes.Status400BadRequest, 0);
        }
        if (!long.TryParse(user, NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) || offer is null || !Offers.TryGetValue(offer, out long amount))
            return (StatusCodes.Status400BadRequest, 0);
        if (server.Players.Find(playerId) is null) return (StatusCodes.Status404NotFound, 0);
        long credited = 0;
        server.Players.Update(playerId, p =>
        {
            if (p.OfferWallCredited.Contains(offer)) return;
            p.OfferWallCredited.Add(offer);
            p.PkpkFree += amount;
            credited = amount;
        });
        return (StatusCodes.Status200OK, credited);
    }
}
