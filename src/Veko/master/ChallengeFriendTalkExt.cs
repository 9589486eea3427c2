namespace Master;

/// <summary>Operations on one conversation-challenge row.</summary>
public static class ChallengeFriendTalkExt
{
    public static bool IsPublished(this ChallengeFriendTalkEntity row) => Publication.FlagAndStart(row.publish, row.publish_start);
}
