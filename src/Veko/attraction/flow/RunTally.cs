namespace Veko.Attraction;

/// <summary>What one run picked up and how far it got, and the finish report made of it.</summary>
public sealed class RunTally
{
    private static readonly string[] materialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];

    public int distance;
    public int itemCount;
    public int coinCount;
    public int[] materialCount = new int[5];

    /// <summary>Buns per kind, in the order the kinds were first picked up.</summary>
    public List<KeyValuePair<Item.Kind, int>> eachItemCount = new();

    public void AddItem(Item.Kind kind)
    {
        itemCount++;
        int i = eachItemCount.FindIndex(e => e.Key == kind);
        if (i < 0) eachItemCount.Add(new(kind, 1));
        else eachItemCount[i] = new(kind, eachItemCount[i].Value + 1);
    }

    /// <summary>Material ids outside 1..5 are not counted (the playfield makes none).</summary>
    public void AddMaterial(int id)
    {
        if (id >= 1 && id <= materialCount.Length) materialCount[id - 1]++;
    }

    /// <summary>The fields of "api/attraction_finish": the four always, the pickups only when there were any.</summary>
    public Dictionary<string, object?> FinishFields(long playId, long score, bool deadEnd)
    {
        var fields = new Dictionary<string, object?>
        {
            ["user_attraction_play_id"] = playId,
            ["score"] = score,
            ["distance"] = distance,
            ["damage"] = deadEnd ? 1 : 0,
        };
        if (coinCount > 0) fields["take_coin"] = coinCount;
        foreach (var (kind, count) in eachItemCount) fields[BunField(kind)] = count;
        for (int i = 0; i < materialCount.Length; i++)
            if (materialCount[i] > 0) fields[materialFields[i]] = materialCount[i];
        return fields;
    }

    /// <summary>
    /// The coins and materials the finish answer says were paid (the server holds a run to what its rows
    /// could hold); a figure the answer leaves out is the run's own count.
    /// </summary>
    public (int coin, int[] materials) PaidBy(IReadOnlyDictionary<string, object?> datas)
    {
        int Figure(string key, int own) => datas.TryGetValue(key, out var value) && value is not null ? (int)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : own;
        var materials = new int[materialCount.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = Figure(materialFields[i], materialCount[i]);
        return (Figure("take_coin", coinCount), materials);
    }

    private static string BunField(Item.Kind kind) => kind switch
    {
        Item.Kind.TavomanPurple => "tavoman_purple",
        Item.Kind.TavomanYellow => "tavoman_yellow",
        _ => "tavoman_brown",
    };
}
