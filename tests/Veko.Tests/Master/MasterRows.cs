using System.Text.Json.Nodes;
using Brennow.Conversion;
using Master;
using Veko.LocalServer.State;

namespace Veko.Tests.MasterData;

/// <summary>Loads master tables from literal records or from the local server's fixture, as an answer carries them.</summary>
internal static class MasterRows
{
    public static void Load(string table, params Dictionary<string, object?>[] records) =>
        MasterInitializerFromAPI.UpdateMaster(table, records.Cast<object?>().ToList());

    /// <summary>A record of these fields in order; a key given again replaces the earlier value.</summary>
    public static Dictionary<string, object?> Row(params (string Key, object? Value)[] fields)
    {
        var record = new Dictionary<string, object?>();
        foreach (var (key, value) in fields)
            record[key] = value;
        return record;
    }

    /// <summary>A table from JSON text, decoded by the client's own codec.</summary>
    public static void LoadJson(string table, string jsonArray) =>
        MasterInitializerFromAPI.UpdateMaster(table, Json.Decode(jsonArray));

    /// <summary>The server's fixture masters with their times fixed against <paramref name="now"/>, decoded by the client.</summary>
    public static Dictionary<string, object?> FixtureMasters(long now) =>
        Decode(MasterFixture.Build(DateTimeOffset.FromUnixTimeSeconds(now)));

    public static Dictionary<string, object?> Decode(JsonObject json) =>
        (Dictionary<string, object?>)Json.Decode(json.ToJsonString())!;

    /// <summary>Applies every fixture table at once.</summary>
    public static void LoadFixture(long now) => MasterInitializerFromAPI.UpdateMasters(FixtureMasters(now));
}
