using Master;

namespace Veko.Tests.Context;

/// <summary>Loads master tables from literal records, as a server answer would carry them.</summary>
internal static class MasterRows
{
    public static void Load(string table, params Dictionary<string, object?>[] records) =>
        MasterInitializerFromAPI.UpdateMaster(table, records.Cast<object?>().ToList());

    public static Dictionary<string, object?> Row(params (string Key, object? Value)[] fields) =>
        fields.ToDictionary(f => f.Key, f => f.Value);
}
