namespace Veko;

public static partial class Audio
{
    /// <summary>Loudness of each sound effect relative to the effect volume, by effect number.</summary>
    public static class SEVolumeCoefficient
    {
        public static readonly float[] SE =
        [
            0.25f, 1f, 1f, 1f, 0.2f, 0.5f, 1f, 0.5f, 0.3f, 1f,
            0.5f, 0.1f, 0.6f, 0.3f, 0.3f, 0.6f, 0.6f, 0.6f, 0.6f,
        ];
    }
}
