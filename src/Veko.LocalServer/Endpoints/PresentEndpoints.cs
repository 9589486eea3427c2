/*
 * Empties a player's present box, wholly or by id, and credits what was in it. Receive selects the
 * presents inside one Update call, has Pay credit each through the shared holdings, moves them to
 * the received list and records a single history entry for the batch. The answer is built from the
 * record Update returns, so it shows the balances and the box as they stand afterwards.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The present box: "api/user_present_receive" takes every present of the player's box, or those
/// named in "user_present_ids", and pays each one as it leaves the box. A present already taken is no
/// longer in the box, so naming it again pays nothing; ids are never issued twice.
/// </summary>
public sealed class PresentEndpoints(ServerContext server) : IEndpointGroup
{
    public const string HistoryComment = "プレゼントの受け取り";

    /// <summary>
    /// The position in this array is the material index handed to Holdings.Material, so the order
    /// matters: "take_stone" is material 2.
    /// </summary>
    private static readonly string[] MaterialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];

    public void Register(EndpointTable table) => table.Post("api/user_present_receive", Receive);

    private ApiResult Receive(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        // Null means the whole box, while an empty list selects nothing; the key sent with a null
        // value is refused by Ids.
        HashSet<long>? wanted = request.Body.ContainsKey("user_present_ids") ? Ids(request) : null;
        var toysTouched = new HashSet<long>();
        player = server.Players.Update(player.PlayerId, p =>
        {
            // ToList fixes the selection before the box is changed, since the same list drives
            // paying, removing and archiving.
            var taken = p.Presents.Where(x => wanted is null || wanted.Contains(x.Id)).ToList();
            // Nothing matched, as when a request is repeated: no history entry is written and the
            // answer still succeeds.
            if (taken.Count == 0) return;
            // One change gathers the amounts of all presents taken, so Record must come after the
            // last Pay.
            var change = new HoldingChange { Created = request.UnixNow, Comment = HistoryComment };
            foreach (var present in taken)
            {
                Pay(p, present, change);
                // For a toy the value is the toy's id; the set later limits "user_toys" to the
                // toys just paid.
                if (present.Field == "take_toy_id") toysTouched.Add(present.Value);
            }
            p.Presents.RemoveAll(taken.Contains);
            p.ReceivedPresents ??= new();
            foreach (var present in taken)
            {
                // The received time is stamped on a copy that goes into the received list.
                var kept = present.Copy();
                kept.Received = request.UnixNow;
                p.ReceivedPresents.Add(kept);
            }
            Holdings.Record(p, change);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_presents"] = PlayerViews.Presents(player);
        if (toysTouched.Count > 0) envelope.Datas["user_toys"] = PlayerViews.Toys(player, toysTouched);
        return ApiResult.Ok(envelope);
    }

    // A list of present ids; anything else refuses the request whole.
    private static HashSet<long> Ids(ApiRequest request)
    {
        if (request.Body["user_present_ids"] is not JsonArray list) throw RequestRejectedException.BadField("user_present_ids");
        var ids = new HashSet<long>();
        foreach (var item in list)
        {
            // A string such as "5" or a fraction such as 1.5 refuses the whole request; a repeated
            // id collapses in the set.
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out long id))
                throw RequestRejectedException.BadField("user_present_ids");
            ids.Add(id);
        }
        return ids;
    }

    private void Pay(PlayerRecord p, PresentRecord present, HoldingChange change)
    {
        // A negative value counts as zero, so a present cannot take anything away.
        long n = Math.Max(0, present.Value);
        var holdings = server.Holdings;
        switch (present.Field)
        {
            case "take_coin": holdings.Coin(p, n, change); break;
            case "take_pkpk_free": holdings.PkpkFree(p, n, change); break;
            case "take_pkpk_paid": holdings.PkpkPaid(p, n, change); break;
            case "take_attraction_coin": holdings.AttractionCoin(p, n, change); break;
            case "take_attraction_ticket": holdings.AttractionTicket(p, n); break;
            // Here n is the toy id and the count is fixed at 1.
            case "take_toy_id": holdings.Toy(p, n, 1, change); break;
            default:
                // A field outside the material list gives -1 and pays nothing.
                int m = Array.IndexOf(MaterialFields, present.Field);
                if (m >= 0) holdings.Material(p, m, n, change);
                break;
        }
    }
}
