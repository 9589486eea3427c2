/*
 * Judges a daily challenge by its publish flag and period together; ChallengeDaily.PublishedList
 * filters with it.
 */
namespace Master;

/// <summary>Operations on one daily-challenge row.</summary>
public static class ChallengeDailyExt
{
    public static bool IsPublished(this ChallengeDailyEntity row) =>
        Publication.FlagAndOpenWindow(row.publish, row.publish_start, row.publish_end);
}
