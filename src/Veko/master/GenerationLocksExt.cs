/*
 * Compares a row's start times with the server clock on each call; a start equal to now counts as
 * reached.
 */
namespace Master;

/// <summary>Operations on one generation-lock row.</summary>
public static class GenerationLocksExt
{
    public static bool IsPublished(this GenerationLocksEntity row) => Publication.StartOnly(row.publish_start);

    public static bool IsUnlockStart(this GenerationLocksEntity row) => row.IsPublished() && Publication.StartOnly(row.unlock_start);
}
