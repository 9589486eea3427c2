namespace Master;

/// <summary>The server's numbering of inventory kinds; 5 to 9 are the five materials.</summary>
public enum InventoryID
{
    Pkpk = 1,
    PkpkFree = 2,
    PkpkPaid = 3,
    Coin = 4,
    Wood = 5,
    Cloth = 6,
    Stone = 7,
    Gum = 8,
    Iron = 9,
    Toy = 10,
    FriendTalk = 11,
    AttractionCoin = 12,
    AttractionTicket = 13,
}
