using System.Globalization;

namespace Master;

/// <summary>Operations on one conversation row.</summary>
public static class FriendTalkExt
{
    public static bool IsPublished(this FriendTalkEntity talk) => Publication.FlagAndStart(talk.publish, talk.publish_start);

    /// <summary>The number zero-padded to four digits; "0000" without a row.</summary>
    public static string No0Filled(this FriendTalkEntity? talk) =>
        (talk?.no ?? 0).ToString("D4", CultureInfo.InvariantCulture);
}
