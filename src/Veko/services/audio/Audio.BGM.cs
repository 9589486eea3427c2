namespace Veko;

public static partial class Audio
{
    /// <summary>Music names; "environment" stands for the park area's environment sound.</summary>
    public static class BGM
    {
        public const string MainTheme = "bgm01";
        public const string Story = "bgm02";
        public const string Instrumental = "bgm03";
        public const string Attraction = "bgm04";
        public const string Environment = "environment";
    }
}
