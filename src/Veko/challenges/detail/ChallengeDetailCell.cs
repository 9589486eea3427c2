namespace Veko.UI;

/// <summary>A target friend of the attraction detail list.</summary>
public sealed class ChallengeDetailCell : ChallengeEventDetailCell
{
}
