namespace Master;

/// <summary>Operations on one area-challenge row.</summary>
public static class ChallengeAreaExt
{
    public static bool IsPublished(this ChallengeAreaEntity row) => Publication.FlagAndStart(row.publish, row.publish_start);
}
