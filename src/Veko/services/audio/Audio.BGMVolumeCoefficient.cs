namespace Veko;

public static partial class Audio
{
    /// <summary>Loudness of each piece of music relative to the music volume; other names play at 1.</summary>
    public static class BGMVolumeCoefficient
    {
        public const float MainTheme = 0.08f;
        public const float Story = 0.15f;
        public const float Instrumental = 0.15f;
        public const float Attraction = 0.2f;
    }
}
