/*
 * Lets a tester set a player's stored state directly, without playing for it. The handlers that
 * change a player find it by session, check the values sent and read the master tables they need,
 * and only then write through a Players.Update callback, so rejected input leaves the record
 * untouched. Envelope builds the common answer from the record Update returned, and some handlers
 * add their own views to it. The echo and status routes need no session and touch no player, while
 * NavigationFriend needs a session but only reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The development tools: grants to the logged-in player, an echo of a prepared answer and a chosen
/// HTTP status. Registered only when the server is started with its development flag.
/// </summary>
public sealed class DevelopEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>What a development present may give; "take_toy_id" carries a toy id, the others an amount.</summary>
    public static readonly IReadOnlyList<string> PresentFields =
    [
        "take_attraction_ticket", "take_attraction_coin", "take_coin", "take_pkpk_free", "take_pkpk_paid",
        "take_wood", "take_cloth", "take_stone", "take_gum", "take_iron", "take_toy_id",
    ];

    /// <summary>
    /// InventoryAdd treats any name here other than "coin" as pkpk_free, so a further name needs
    /// its own branch there.
    /// </summary>
    public static readonly IReadOnlyList<string> InventoryFields = ["coin", "pkpk_free"];

    /// <summary>
    /// Bounds a single grant and an experience value, and is also the balance above which
    /// InventoryAdd adds nothing.
    /// </summary>
    private const long MaxGrant = 999_999_999;

    public void Register(EndpointTable table)
    {
        table.Post("api/echo", request => ApiResult.Verbatim(request.Body));
        table.PrefixRoute("POST", "develop/http-status/", HttpStatus);
        table.Post("api/develop_user_present_send", PresentSend);
        table.Post("api/develop_user_inventory_add", InventoryAdd);
        table.Post("api/develop_user_exp", UserExp);
        table.Post("api/develop_user_friend_exp", FriendExp);
        table.Post("api/develop_user_friend_fill", FriendFill);
        table.Post("api/develop_user_friend_motion_extend_fill", FriendMotionExtendFill);
        table.Post("api/develop_user_area_reset", AreaReset);
        table.Post("api/develop_user_challenge_reset", ChallengeReset);
        table.Post("api/develop_navigation_friend", NavigationFriend);
    }

    // A final answer needs a status of 200..599; informational ones cannot end an exchange.
    private static ApiResult HttpStatus(ApiRequest request)
    {
        // NumberStyles.None takes digits only, so a sign, a space or an empty tail is rejected, as
        // is a number too large for an int.
        if (!int.TryParse(request.RouteTail, NumberStyles.None, CultureInfo.InvariantCulture, out var status)
            || status is < 200 or > 599)
            throw RequestRejectedException.BadField("http_status");
        // 200 carries an empty envelope, so it still has the form of a normal answer; other
        // statuses go out bare.
        return status == 200 ? ApiResult.Ok(new ResponseEnvelope()) : ApiResult.BareStatus(status);
    }

    // Exactly one present field: a positive amount, or a toy id the toy table knows.
    private ApiResult PresentSend(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        var given = PresentFields.Where(f => request.Body.ContainsKey(f)).ToList();
        // No single field is at fault when none or several are sent, so the shared prefix is
        // named. A key sent with a null value counts as given.
        if (given.Count != 1) throw RequestRejectedException.BadField("take_");
        string field = given[0];
        long value = Grant(request, field);
        if (field == "take_toy_id" && !ToyIds().Contains(value)) throw RequestRejectedException.BadField(field);
        string comment = request.OptionalText("comment") ?? "";
        // The new id is one past the larger of the counter and the highest id held. A counter of 0
        // with presents 3 and 7 gives 8; a counter of 9 with no presents left gives 10, so the id
        // of a present already gone is not used again.
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Records stored before the counter existed carry ids up to their highest present's.
            p.LastPresentId = Math.Max(p.LastPresentId, p.Presents.Count == 0 ? 0 : p.Presents.Max(x => x.Id)) + 1;
            // Only the present is stored here; the player's coins, materials and toys stay as they
            // were.
            p.Presents.Add(new PresentRecord { Id = p.LastPresentId, Field = field, Value = value, Comment = comment, Created = request.UnixNow });
        });
        return Answer(request, player);
    }

    public const string GrantComment = "開発用の付与";

    private ApiResult InventoryAdd(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        var given = InventoryFields.Where(f => request.Body.ContainsKey(f)).ToList();
        if (given.Count != 1) throw RequestRejectedException.BadField("coin");
        long amount = Grant(request, given[0]);
        player = server.Players.Update(player.PlayerId, p =>
        {
            var change = new HoldingChange { Created = request.UnixNow, Comment = GrantComment };
            // The grant is cut to the room left under the limit: with 999,999,990 coins, a grant
            // of 50 adds 9. A balance already above the limit gives a room of 0 through the inner
            // Max, so nothing is taken away.
            if (given[0] == "coin") server.Holdings.Coin(p, Math.Min(amount, Math.Max(0, MaxGrant - p.Coin)), change);
            else server.Holdings.PkpkFree(p, Math.Min(amount, Math.Max(0, MaxGrant - p.PkpkFree)), change);
            // Comes after the Holdings call, which is handed the same change object, so the
            // history entry is the one that call worked on.
            Holdings.Record(p, change);
        });
        return Answer(request, player);
    }

    private ApiResult UserExp(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long exp = request.RequireLong("exp");
        // Unlike Grant, this lets 0 through, which puts the player back to the start.
        if (exp is < 0 or > MaxGrant) throw RequestRejectedException.BadField("exp");
        // The level follows the experience set, down as well as up.
        long level = LevelAt("player_levelups", exp);
        player = server.Players.Update(player.PlayerId, p => (p.Exp, p.Level) = (exp, level));
        return Answer(request, player);
    }

    // Friend 0 means every friend met; another friend must have been met. The level follows the experience.
    private ApiResult FriendExp(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long friendId = request.RequireLong("friend_id"), exp = request.RequireLong("exp");
        if (exp is < 0 or > MaxGrant) throw RequestRejectedException.BadField("exp");
        // Friend 0 skips this check, so for a player who has met nobody the request succeeds and
        // changes nothing.
        if (friendId != 0 && player.Friends.All(f => f.FriendId != friendId)) throw RequestRejectedException.BadField("friend_id");
        // Worked out once before the update, since the friends chosen all get the same experience
        // and so the same level.
        long level = LevelAt("friend_levelups", exp);
        player = server.Players.Update(player.PlayerId, p =>
        {
            foreach (var friend in p.Friends.Where(f => friendId == 0 || f.FriendId == friendId))
            {
                friend.Exp = exp;
                friend.Level = level;
            }
        });
        return FriendAnswer(request, player);
    }

    // Every friend of the friend table is met; friends met before keep what they have.
    private ApiResult FriendFill(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        // Rows whose id does not read as a positive number are left out, which also keeps 0 free
        // for its meaning of "every friend" in FriendExp.
        var ids = Rows("friends").Select(r => Long(r, "id")).Where(id => id > 0).Distinct().ToList();
        player = server.Players.Update(player.PlayerId, p =>
        {
            // The test runs for each id as the loop reaches it, and the loop walks ids rather than
            // p.Friends, so adding to p.Friends inside it is allowed.
            foreach (long id in ids.Where(id => p.Friends.All(f => f.FriendId != id)))
                p.Friends.Add(new PlayerFriend { FriendId = id });
        });
        return FriendAnswer(request, player);
    }

    // Every friend met has shown each of its extended motions.
    private ApiResult FriendMotionExtendFill(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        var motions = Rows("friend_motion_extends").Select(r => (Friend: Long(r, "friend_id"), Id: Long(r, "id"))).ToList();
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Ids already held are skipped, so sending this twice adds nothing the second time.
            // The loop walks the motions read beforehand, not the list it adds to.
            foreach (var friend in p.Friends)
                foreach (var motion in motions.Where(m => m.Friend == friend.FriendId && !friend.MotionExtendIds.Contains(m.Id)))
                    friend.MotionExtendIds.Add(motion.Id);
        });
        return FriendAnswer(request, player);
    }

    // The areas as at the start: no toy on any rest, no friend staying, back in the first area. Toys owned stay owned.
    private ApiResult AreaReset(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Toys placed, spots and staying friends are held on the rests and go with them. The
            // next "api/user_area" or "api/user_toy_put" for an area creates its rests again from
            // the master table.
            p.Rests.Clear();
            p.LastAccessedAreaId = 1;
        });
        var envelope = Envelope(request, player);
        envelope.Datas["user_areas"] = AreaViews.UserAreas(player, request.UnixNow, server.Masters);
        return ApiResult.Ok(envelope);
    }

    private ApiResult ChallengeReset(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        // Replaces only the challenge progress; coins, toys and conversations that earlier clears
        // paid stay with the player.
        player = server.Players.Update(player.PlayerId, p => p.Challenges = new PlayerChallenges());
        var envelope = Envelope(request, player);
        Challenges.ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        return ApiResult.Ok(envelope);
    }

    // The guide's pages of each friend, two sets per friend: ids 100k+1 and 100k+11 for the k-th friend row.
    // Without "friend_id" every friend's sets come back.
    private ApiResult NavigationFriend(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        // A friend id that no row has is not an error: the answer then holds an empty
        // "navigation_friends".
        long? only = request.Body.ContainsKey("friend_id") ? request.RequireLong("friend_id") : null;
        var members = new JsonObject();
        int k = 0;
        foreach (var row in Rows("friends"))
        {
            // Counted before the filter, so a friend gets the same page ids whether asked for
            // alone or with the others. The third row gives 301 and 311; reordering the table
            // changes these ids.
            k++;
            long id = Long(row, "id");
            if (only is { } wanted && wanted != id) continue;
            // A missing name, comment or intro becomes an empty text, so each set still has its
            // two pages.
            string name = row["name"]?.GetValue<string>() ?? "";
            members[id.ToString(CultureInfo.InvariantCulture)] = new JsonArray(
                Navigation(k * 100 + 1, name + "だよ。", row["first_comment"]?.GetValue<string>() ?? ""),
                Navigation(k * 100 + 11, row["intro"]?.GetValue<string>() ?? "", "またね。"));
        }
        var envelope = Envelope(request, player);
        envelope.Datas["navigation_friends"] = members;
        return ApiResult.Ok(envelope);

        static JsonObject Navigation(long id, params string[] pages) =>
            new() { ["id"] = id, ["pages"] = new JsonArray(pages.Select(p => (JsonNode)p).ToArray()) };
    }

    /// <summary>The highest level of a level table whose total experience is reached; 1 when none is.</summary>
    private long LevelAt(string table, long exp)
    {
        // The order by level matters because rows without "total_exp" give only their own step,
        // which is added to the running total. With steps 0, 100 and 200 for levels 1 to 3 the
        // totals are 0, 100 and 300, so 150 experience gives level 2.
        long level = 1, total = 0;
        foreach (var row in Rows(table).OrderBy(r => Long(r, "level")))
        {
            // A row's own total replaces the running one, so a table may mix both kinds of row.
            total = row.ContainsKey("total_exp") ? Long(row, "total_exp") : total + Long(row, "exp");
            if (total <= exp) level = Math.Max(level, Long(row, "level"));
        }
        return level;
    }

    private ApiResult FriendAnswer(ApiRequest request, PlayerRecord player)
    {
        var envelope = Envelope(request, player);
        envelope.Datas["user_friends"] = PlayerViews.Friends(player.Friends);
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// A missing table reads as empty: LevelAt then gives 1, and the fill handlers add nothing.
    /// </summary>
    private IEnumerable<JsonObject> Rows(string table) => (server.Masters[table] as JsonArray ?? []).OfType<JsonObject>();

    private static long Long(JsonObject row, string key) => Challenges.ChallengeTracker.Long(row, key);

    /// <summary>
    /// Takes 1 up to MaxGrant; zero and negative values are rejected, so a grant cannot be used to
    /// take something away.
    /// </summary>
    private static long Grant(ApiRequest request, string field)
    {
        long value = request.RequireLong(field);
        return value is > 0 and <= MaxGrant ? value : throw RequestRejectedException.BadField(field);
    }

    /// <summary>
    /// An id that is not a number becomes -1, which Grant has already ruled out as a value, so such
    /// a row matches no request. Without a toy table the set is empty and each toy id is refused.
    /// </summary>
    private HashSet<long> ToyIds() =>
        server.Masters["toys"] is JsonArray toys
            ? toys.OfType<JsonObject>().Select(t => t["id"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<long>() : -1).ToHashSet()
            : [];

    private static ApiResult Answer(ApiRequest request, PlayerRecord player) => ApiResult.Ok(Envelope(request, player));

    /// <summary>
    /// Callers pass the record returned by Update, so the answer shows the change just made. The
    /// present list is part of each such answer, which is how PresentSend shows the present it
    /// added.
    /// </summary>
    private static ResponseEnvelope Envelope(ApiRequest request, PlayerRecord player)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_present_count"] = player.Presents.Count;
        envelope.Datas["user_presents"] = PlayerViews.Presents(player);
        return envelope;
    }
}
