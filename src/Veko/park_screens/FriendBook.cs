using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The book medal a friend's level has earned, shared by the archive tiles and the friend sheet.</summary>
public static class FriendBook
{
    /// <summary>The medal sprite (gold, else silver, else bronze), or null below bronze.</summary>
    public static string? Sprite(UserFriend record, FriendEntity master, IReadOnlyList<string> icons)
    {
        int index = record.IsGoldBook(master) ? 2 : record.IsSilverBook(master) ? 1 : record.IsBronzeBook(master) ? 0 : -1;
        return index >= 0 && index < icons.Count ? icons[index] : null;
    }
}
