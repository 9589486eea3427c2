/*
 * Turns one decoded history row into amounts, totals, texts and dates. The constructor first reads
 * the single keys, then lets ApplyInventorys replace seven of the amounts from the nested
 * "inventorys" object when there is one. After construction nothing here changes the row; the
 * remaining methods look up the toy or format the two pkpk amounts for display.
 */
using System.Globalization;
using Master;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>
/// One row of a holdings or printer history. Every key is optional; a present key of another kind
/// fails the row. The "inventorys" amounts by inventory id override the single keys.
/// </summary>
public sealed class UserInventoryHistory
{
    private const string Name = nameof(UserInventoryHistory);

    public UserInventoryHistory(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        id = OptionalLong(param, "id", Name);
        user_id = OptionalLong(param, "user_id", Name);
        api_id = OptionalLong(param, "api_id", Name);
        event_id = OptionalLong(param, "event_id", Name);
        user_present_id = OptionalLong(param, "user_present_id", Name);
        coin = OptionalLong(param, "coin", Name);
        attraction_coin = OptionalLong(param, "attraction_coin", Name);
        pkpk_free = OptionalLong(param, "pkpk_free", Name);
        pkpk_paid = OptionalLong(param, "pkpk_paid", Name);
        wood = OptionalLong(param, "wood", Name);
        cloth = OptionalLong(param, "cloth", Name);
        stone = OptionalLong(param, "stone", Name);
        gum = OptionalLong(param, "gum", Name);
        iron = OptionalLong(param, "iron", Name);
        toy_id = OptionalLong(param, "toy_id", Name);
        toy_count = OptionalLong(param, "toy_count", Name);
        total_coin = OptionalLong(param, "total_coin", Name);
        total_attraction_coin = OptionalLong(param, "total_attraction_coin", Name);
        total_pkpk_free = OptionalLong(param, "total_pkpk_free", Name);
        total_pkpk_paid = OptionalLong(param, "total_pkpk_paid", Name);
        total_wood = OptionalLong(param, "total_wood", Name);
        total_cloth = OptionalLong(param, "total_cloth", Name);
        total_stone = OptionalLong(param, "total_stone", Name);
        total_gum = OptionalLong(param, "total_gum", Name);
        total_iron = OptionalLong(param, "total_iron", Name);
        total_toy_count = OptionalLong(param, "total_toy_count", Name);
        comment = OptionalText(param, "comment", Name);
        debug = OptionalText(param, "debug", Name);
        gacha_name = OptionalText(param, "gacha_name", Name);
        created = OptionalDate(param, "created", Name);
        updated = OptionalDate(param, "updated", Name);
        // Must stay after the single reads, which would otherwise overwrite the nested amounts.
        // With "wood" 3 and an "inventorys" entry for the wood id of 8, wood ends as 8; without
        // that entry it stays 3.
        if (param.TryGetValue("inventorys", out var inventorys))
            ApplyInventorys(AsObject(inventorys, "inventorys", Name));
    }

    public long id { get; }
    public long user_id { get; }
    public long api_id { get; }
    public long event_id { get; }
    public long user_present_id { get; }
    public long coin { get; }
    public long attraction_coin { get; }
    /// <summary>
    /// From here to iron the setters are private rather than absent, because ApplyInventorys
    /// assigns these outside the constructor body.
    /// </summary>
    public long pkpk_free { get; private set; }
    public long pkpk_paid { get; private set; }
    public long wood { get; private set; }
    public long cloth { get; private set; }
    public long stone { get; private set; }
    public long gum { get; private set; }
    public long iron { get; private set; }
    public long toy_id { get; }
    public long toy_count { get; }
    public long total_coin { get; }
    public long total_attraction_coin { get; }
    public long total_pkpk_free { get; }
    public long total_pkpk_paid { get; }
    public long total_wood { get; }
    public long total_cloth { get; }
    public long total_stone { get; }
    public long total_gum { get; }
    public long total_iron { get; }
    public long total_toy_count { get; }
    public string comment { get; }
    public string debug { get; }
    public string gacha_name { get; }
    public DateTime created { get; }
    public DateTime updated { get; }

    /// <summary>The printed toy's master entry, or none.</summary>
    public ToyEntity? GetToy() => Toy.GetById(toy_id);

    /// <summary>
    /// Uses the amount left after any "inventorys" override, not necessarily the one under the
    /// single key.
    /// </summary>
    public string pkpk_free_add_symbol() => WithSign(pkpk_free);

    public string pkpk_paid_add_symbol() => WithSign(pkpk_paid);

    /// <summary>
    /// Adds the plus only above zero, since a negative number brings its own sign: 5 gives "+5", 0
    /// gives "0" and -3 gives "-3". The invariant culture keeps the text the same on every device.
    /// </summary>
    private static string WithSign(long amount)
    {
        string plain = amount.ToString(CultureInfo.InvariantCulture);
        return amount > 0 ? "+" + plain : plain;
    }

    private void ApplyInventorys(IDictionary<string, object?> amounts)
    {
        foreach (var (key, value) in amounts)
        {
            // A key that is not a whole number within int range is skipped before its value is
            // looked at, so such an entry cannot fail the row.
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int inventoryId))
                continue;
            // Read before the id is matched, so a value of the wrong kind fails the row even under
            // an id that no case below handles. The joined key names the exact entry in the error.
            long amount = AsLong(value, "inventorys." + key, Name);
            // An id without a case is ignored. Coin, attraction coin, toy count and the totals
            // have none, so they come from their single keys alone; a new case also needs a
            // property with a setter.
            switch ((InventoryID)inventoryId)
            {
                case InventoryID.PkpkFree: pkpk_free = amount; break;
                case InventoryID.PkpkPaid: pkpk_paid = amount; break;
                case InventoryID.Wood: wood = amount; break;
                case InventoryID.Cloth: cloth = amount; break;
                case InventoryID.Stone: stone = amount; break;
                case InventoryID.Gum: gum = amount; break;
                case InventoryID.Iron: iron = amount; break;
            }
        }
    }
}
