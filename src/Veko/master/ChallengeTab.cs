namespace Master;

/// <summary>The tabs general challenges are listed under.</summary>
public enum ChallengeTab
{
    Attraction = 1,
}
