namespace Master;

/// <summary>The rotation texts of general challenges.</summary>
public static class ChallengeRotation
{
    public const string None = "none";
    public const string Daily = "daily";
    public const string Weekly = "weekly";
    public const string Monthly = "monthly";
}
