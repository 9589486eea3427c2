namespace Master;

/// <summary>The tags of challenges.</summary>
public enum ChallengeTag
{
    Event = 1,
    Daily = 2,
    Weekly = 3,
    Monthly = 4,
}
