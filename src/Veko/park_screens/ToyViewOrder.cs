using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>One toy of a toy screen: the toy row, the player's holding of it (none before the first) and how its tile acts.</summary>
public sealed class ToyViewOrder
{
    /// <summary>How the tile presents the row.</summary>
    public enum Type
    {
        /// <summary>Can be put on the chosen rest spot.</summary>
        Put = 0,
        /// <summary>Stands on the chosen rest spot now.</summary>
        PutAlready = 1,
        /// <summary>Wrong ground for the chosen rest spot.</summary>
        PutNot = 2,
        Archive = 3,
        Build = 4,
        Exchange = 5,
    }

    public ToyViewOrder(Type type, ToyEntity masterToy, UserToy? userToy, bool craftNeedMaterialOk, bool craftNeedAttractionCoinOk, bool userCanExchange, int putCount)
    {
        this.type = type;
        this.masterToy = masterToy;
        this.userToy = userToy;
        this.craftNeedMaterialOk = craftNeedMaterialOk;
        this.craftNeedAttractionCoinOk = craftNeedAttractionCoinOk;
        this.userCanExchange = userCanExchange;
        this.putCount = putCount;
        confirmedShowToyDetail = false;
    }

    public Type type;
    public ToyEntity masterToy;
    public UserToy? userToy;
    /// <summary>The player's five materials cover the toy's craft costs.</summary>
    public bool craftNeedMaterialOk;
    /// <summary>The player's attraction coins cover the toy's coin cost.</summary>
    public bool craftNeedAttractionCoinOk;
    public bool userCanExchange;
    /// <summary>Rest spots, over all the player's areas, on which this toy stands.</summary>
    public int putCount;
    public Action? buttonAction;
    /// <summary>The toy's sheet was shown while the list was open.</summary>
    public bool confirmedShowToyDetail;

    /// <summary>The player holds at least one copy.</summary>
    public bool IsHeld => userToy is { count: > 0 };

    public bool IsUserToyCountNotMax => userToy is null || userToy.IsCountNotMax();

    public bool IsUserToyCanExchange => userToy is null || userToy.IsCanExchange();
}
