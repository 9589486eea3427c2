/*
 * Writes both lists into the caller's datas, replacing what those keys held; the second lists the
 * locks the player has removed, each with its generation looked up in the master table.
 */
using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>The JSON the client reads of a player's generations: "user_generations" and "user_generation_locks".</summary>
public static class GenerationViews
{
    /// <summary>The base generation every player has.</summary>
    public const long BaseGeneration = 3;
    public const long SecondGeneration = 2;

    public static void Add(JsonObject datas, PlayerRecord p, JsonObject masters)
    {
        var generations = new JsonArray(new JsonObject { ["generation_id"] = BaseGeneration });
        if (p.Generation2nd) generations.Add(new JsonObject { ["generation_id"] = SecondGeneration });
        datas["user_generations"] = generations;
        // A missing table gives no rows, so the lookup below finds nothing and each removed lock
        // is listed under SecondGeneration, as is a single id without a row.
        var rows = (masters["generation_locks"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        datas["user_generation_locks"] = new JsonArray((p.RemovedLocks ?? new()).Select(id => (JsonNode)new JsonObject
        {
            ["generation_lock_id"] = id,
            ["generation_id"] = rows.FirstOrDefault(r => Challenges.ChallengeTracker.Long(r, "id") == id) is { } row
                ? Challenges.ChallengeTracker.Long(row, "generation_id") : SecondGeneration,
        }).ToArray());
    }
}
