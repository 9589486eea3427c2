using System.Globalization;
using Engine;
using Master;
using Veko.Service.API;
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;
using Mode = Veko.UI.ToyArchiveModal.Mode;

namespace Veko.UI;

/// <summary>The rows of the toy screens, from the toy table and the player's toys, areas and balances.</summary>
public static class ToyArchiveRows
{
    /// <summary>The toys whose new mark is still set.</summary>
    public static List<long> NewToyIds() => DataCache.UserToyDict.Where(t => t.Value.newable).Select(t => t.Key).ToList();

    public const string NoToyText = "まだ あそびどうぐを もっていません";
    public const string NoneHeldHereText = "この じょうけんの あそびどうぐは\nまだ もっていません";
    public const string NoneToBuildText = "この じょうけんで つくれる\nあそびどうぐは ありません";
    public const string NoneToExchangeText = "この じょうけんで 2こ以上 もっている\nあそびどうぐは ありません";

    /// <summary>What the empty list says: why this mode shows no toy, given whether the player holds any.</summary>
    public static string EmptyText(Mode mode, bool anyHeld) => mode switch
    {
        Mode.Build => NoneToBuildText,
        Mode.Exchange => anyHeld ? NoneToExchangeText : NoToyText,
        _ => anyHeld ? NoneHeldHereText : NoToyText,
    };

    /// <summary>Whether the player holds at least one toy now.</summary>
    public static bool AnyHeld() => DataCache.UserToyDict.Values.Any(t => t.count > 0);

    /// <summary>Every toy kind the player has ever had, padded to three places.</summary>
    public static string KindCounter() => string.Format(CultureInfo.InvariantCulture, "{0,3}種類", DataCache.UserToyDict.Count);

    /// <summary>
    /// One row per published toy, in table order. With a rest spot (Put mode) the rows say whether each
    /// toy can go on it; none when the player's area lacks that rest.
    /// </summary>
    public static List<ToyViewOrder>? All(AreaRestEntity? areaRest)
    {
        AreaRest? chosen = null;
        if (areaRest is not null)
        {
            chosen = DataCache.UserAreaDict.GetValueOrDefault(areaRest.area_id)?.area_rests.FirstOrDefault(r => r.rest_no == areaRest.rest_no);
            if (chosen is null)
            {
                Log.Error("ユーザーが未開放のレストが指定されている。rest_no:" + areaRest.rest_no);
                return null;
            }
        }
        return Toy.PublishedList.Select(m => Row(TypeFor(m, areaRest, chosen), m, PutCount(m.id))).ToList();
    }

    /// <summary>A row of the player's current state: holding, craft flags; the put count as given.</summary>
    public static ToyViewOrder Row(ToyViewOrder.Type type, ToyEntity m, int putCount = 0)
    {
        var user = DataCache.User;
        bool materialOk = user is not null && user.CheckMaterialSuffice(m.GetNeedMaterials());
        bool coinOk = user is not null && user.CheckAttractionCoinSuffice(m.GetNeedAttractionCoin());
        return new ToyViewOrder(type, m, DataCache.UserToyDict.GetValueOrDefault(m.id), materialOk, coinOk, false, putCount);
    }

    /// <summary>The sheet's row of a toy the player looks at outside the lists (no craft offered); none for a toy not in the table.</summary>
    public static ToyViewOrder? ArchiveRow(long toyId) =>
        Toy.GetById(toyId) is { } m ? new ToyViewOrder(ToyViewOrder.Type.Archive, m, DataCache.UserToyDict.GetValueOrDefault(toyId), false, false, false, 0) : null;

    /// <summary>Rest spots over all the player's areas on which the toy stands.</summary>
    public static int PutCount(long toyId) => DataCache.UserAreaDict.Values.Sum(a => a.area_rests.Count(r => r.toy_id == toyId));

    /// <summary>
    /// The rows the grid shows in this mode and under these filters, in list order, each re-typed for
    /// the mode; outside Put mode a row is confirmed when its sheet was shown.
    /// </summary>
    public static List<ToyViewOrder> Shown(IEnumerable<ToyViewOrder> all, Mode mode, bool isGround, int areaId, IReadOnlyDictionary<long, bool> confirmed)
    {
        var shown = new List<ToyViewOrder>();
        foreach (var row in all)
        {
            var m = row.masterToy;
            bool passes = mode switch
            {
                Mode.Build => m.CanCraft(),
                Mode.Exchange => row.userToy is { } u && u.count >= GameContext.NumberOfToysRequiredForExchange,
                _ => row.IsHeld,
            };
            if (!passes || (areaId != 0 && areaId != m.bonus_area_id) || (isGround ? !m.IsDirtType() : !m.IsWaterType())) continue;
            switch (mode)
            {
                case Mode.Exchange: row.type = ToyViewOrder.Type.Exchange; break;
                case Mode.Build: row.type = ToyViewOrder.Type.Build; break;
                case Mode.Catalog: row.type = ToyViewOrder.Type.Archive; break;
            }
            if (mode != Mode.Put) row.confirmedShowToyDetail = confirmed.ContainsKey(m.id);
            shown.Add(row);
        }
        return shown;
    }

    private static ToyViewOrder.Type TypeFor(ToyEntity m, AreaRestEntity? areaRest, AreaRest? chosen)
    {
        if (areaRest is null) return ToyViewOrder.Type.Archive;
        if (chosen is not null && chosen.HasToy() && chosen.toy_id == m.id) return ToyViewOrder.Type.PutAlready;
        return areaRest.rest_type != m.rest_type ? ToyViewOrder.Type.PutNot : ToyViewOrder.Type.Put;
    }
}
