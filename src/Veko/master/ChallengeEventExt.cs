/*
 * Layers the event-challenge checks: the publish window is tested first, the challenge window
 * inside it, and the attention flag narrows that again.
 */
namespace Master;

/// <summary>Operations on one event-challenge row; periods are half-open and have no endless value.</summary>
public static class ChallengeEventExt
{
    public static bool IsPublished(this ChallengeEventEntity row) => Publication.Window(row.publish_start, row.publish_end);

    public static bool IsChallengePeriod(this ChallengeEventEntity row) =>
        row.IsPublished() && Publication.Window(row.challenge_start, row.challenge_end);

    public static bool IsChallengeEventPeriod(this ChallengeEventEntity row) => row.attention && row.IsChallengePeriod();

    /// <summary>
    /// Outside the publish window this and IsChallengePeriod are both false, so one is not the
    /// other's negation.
    /// </summary>
    public static bool IsNotChallengePeriod(this ChallengeEventEntity row) =>
        row.IsPublished() && !Publication.Window(row.challenge_start, row.challenge_end);
}
