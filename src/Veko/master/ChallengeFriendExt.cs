namespace Master;

/// <summary>Operations on one friend-challenge row.</summary>
public static class ChallengeFriendExt
{
    public static bool IsPublished(this ChallengeFriendEntity row) => Publication.FlagAndStart(row.publish, row.publish_start);
}
