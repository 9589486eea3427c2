using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// A status counter of one currency or material: shows the amount in the player's display format and
/// keeps what it shows as the cache's display value, so other screens show the same number mid count-up.
/// </summary>
public sealed class VekoItemCounter : ItemCounter
{
    public enum ItemCounterType
    {
        Coin = 1,
        PkPk = 2,
        Wood = 3,
        Cloth = 4,
        Stone = 5,
        Gum = 6,
        Iron = 7,
        Other = 99,
    }

    public ItemCounterType itemCounterType = ItemCounterType.Other;

    /// <summary>Sets every counter to the player's balances in the cache (after purchases and other balance changes).</summary>
    public const string UpdateTopic = "Main.Notice.UserCurrentStatusAreaUpdate";

    protected override void Awake() => this.Subscribe(UpdateTopic, Refresh);

    private void Refresh()
    {
        if (CachedBalance() is not long balance) return;
        currentValue = balance;
        UpdateCurrentValue();
    }

    /// <summary>The player's balance of this counter's kind in the cache; none for Other or without a player.</summary>
    public long? CachedBalance()
    {
        if (DataCache.User is not { } user || itemCounterType == ItemCounterType.Other) return null;
        return itemCounterType switch
        {
            ItemCounterType.Coin => user.coin,
            ItemCounterType.PkPk => user.pkpk,
            _ => user.materials[(int)itemCounterType - 3],
        };
    }

    public override string ViewCurrentValue()
    {
        var user = DataCache.User;
        switch (itemCounterType)
        {
            case ItemCounterType.Coin:
                DataCache.tmp_coin_display = currentValue;
                return user?.CoinDisplay(currentValue) ?? base.ViewCurrentValue();
            case ItemCounterType.PkPk:
                DataCache.tmp_pkpk_display = currentValue;
                return user?.PkPkDisplay(currentValue) ?? base.ViewCurrentValue();
            case ItemCounterType.Other:
                return base.ViewCurrentValue();
            default:
                var material = (InventoryID)((int)InventoryID.Wood + (int)itemCounterType - 3);
                SetMaterialDisplay(itemCounterType, currentValue);
                return user?.MaterialDisplay(currentValue, material) ?? base.ViewCurrentValue();
        }
    }

    private static void SetMaterialDisplay(ItemCounterType type, long value)
    {
        switch (type)
        {
            case ItemCounterType.Wood: DataCache.tmp_material_wood_display = value; break;
            case ItemCounterType.Cloth: DataCache.tmp_material_cloth_display = value; break;
            case ItemCounterType.Stone: DataCache.tmp_material_stone_display = value; break;
            case ItemCounterType.Gum: DataCache.tmp_material_gum_display = value; break;
            case ItemCounterType.Iron: DataCache.tmp_material_iron_display = value; break;
        }
    }
}
