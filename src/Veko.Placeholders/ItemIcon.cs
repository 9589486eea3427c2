namespace Placeholders;

/// <summary>The one icon of each currency and material, used on every screen that shows it.</summary>
public enum ItemIcon
{
    Coin,
    Pkpk,
    Wood,
    Cloth,
    Stone,
    Gum,
    Iron,
    AttractionCoin,
    AttractionTicket,
}
