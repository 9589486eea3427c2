namespace Veko.UI;

/// <summary>Fills the attraction detail's target-friend list.</summary>
public sealed class ChallengeDetailListInitializer : ChallengeEventDetailListInitializer
{
}
