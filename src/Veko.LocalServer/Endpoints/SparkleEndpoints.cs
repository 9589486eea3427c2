using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// Sparkles: the server places them on the spots of the player's areas when an area is asked for (each with
/// its time and reward, drawn under the rules' seed), lists them in "user_kirakira", and pays a sparkle once
/// when "api/user_kirakira_catch" names it after its time has come. What is paid is the stored reward;
/// an id that is not a waiting sparkle of the player's pays nothing.
/// </summary>
public sealed class SparkleEndpoints(ServerContext server) : IEndpointGroup
{
    public const string HistoryComment = "キラキラ";
    public const int MaxIds = 10;

    private ServerRules Rules => server.Rules;

    public void Register(EndpointTable table) => table.Post("api/user_kirakira_catch", Catch);

    public static JsonArray View(PlayerRecord p) => new((p.Sparkles ?? new()).Select(s => (JsonNode)new JsonObject
    {
        ["id"] = s.Id, ["area_id"] = s.AreaId, ["spot_no"] = s.SpotNo, ["active_start"] = s.ActiveStart,
        ["kirakira_effect_id"] = s.EffectId, ["kirakira_effect_code"] = s.EffectId == 2 ? "rare" : "normal",
        ["inventory_id"] = s.InventoryId, ["inventory_count"] = s.Count,
    }).ToArray());

    /// <summary>Tops the area up to its number of waiting sparkles, each on a free spot, showing a little after now.</summary>
    public void Place(PlayerRecord p, long areaId, long now)
    {
        var sparkles = p.Sparkles ??= new();
        while (sparkles.Count(s => s.AreaId == areaId) < Rules.SparklesPerArea)
        {
            var taken = sparkles.Where(s => s.AreaId == areaId).Select(s => s.SpotNo).ToHashSet();
            var free = Enumerable.Range(1, (int)Math.Max(0, Rules.SparkleSpots)).Select(n => (long)n).Where(n => !taken.Contains(n)).ToList();
            if (free.Count == 0 || Rules.SparkleRewards.Count == 0) return;
            long id = ++p.LastSparkleId;
            var random = new Random(ServerRules.Mix(Rules.SparkleSeed, p.PlayerId, id));
            var (inventory, min, max, _) = Draw(random);
            sparkles.Add(new PlayerSparkle
            {
                Id = id, AreaId = areaId, SpotNo = free[random.Next(free.Count)], ActiveStart = now + Rules.SparkleDelaySeconds,
                EffectId = Rules.SparkleRareOneIn > 0 && random.NextInt64(Rules.SparkleRareOneIn) == 0 ? 2 : 1,
                InventoryId = inventory, Count = random.NextInt64(min, max + 1),
            });
        }
    }

    private ApiResult Catch(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        var ids = request.RequireIds("ids", MaxIds);
        long now = request.UnixNow;
        player = server.Players.Update(player.PlayerId, p =>
        {
            var caught = (p.Sparkles ??= new()).Where(s => ids.Contains(s.Id) && s.ActiveStart <= now).ToList();
            if (caught.Count == 0) return;
            var change = new HoldingChange { Created = now, Comment = HistoryComment };
            foreach (var sparkle in caught) Pay(p, sparkle, change);
            p.Sparkles.RemoveAll(caught.Contains);
            Holdings.Record(p, change);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_kirakira"] = View(player);
        return ApiResult.Ok(envelope);
    }

    private void Pay(PlayerRecord p, PlayerSparkle s, HoldingChange change)
    {
        long n = Math.Max(0, s.Count);
        switch (s.InventoryId)
        {
            case 2:
                server.Holdings.PkpkFree(p, n, change);
                break;
            case 4:
                server.Holdings.Coin(p, n, change);
                break;
            case >= 5 and <= 9:
                int m = (int)s.InventoryId - 5;
                server.Holdings.Material(p, m, n, change);
                break;
        }
    }

    private (long InventoryId, long Min, long Max, long Weight) Draw(Random random)
    {
        long total = Rules.SparkleRewards.Sum(r => Math.Max(0, r.Weight));
        long pick = total > 0 ? random.NextInt64(total) : 0;
        foreach (var reward in Rules.SparkleRewards)
        {
            pick -= Math.Max(0, reward.Weight);
            if (pick < 0) return reward;
        }
        return Rules.SparkleRewards[^1];
    }
}
