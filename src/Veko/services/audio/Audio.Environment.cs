namespace Veko;

public static partial class Audio
{
    /// <summary>Loudness and timing of a park area's environment sound and its sub-sounds.</summary>
    public static class Environment
    {
        public const float MainVolumeCoefficient = 0.07f;
        public const float SubIntervalMin = 40f;
        public const float SubIntervalMax = 50f;
        public const float SubVolumeCoefficient = 0.2f;
    }
}
