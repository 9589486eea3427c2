namespace Veko;

public static partial class Audio
{
    /// <summary>Loudness of each jingle relative to the effect volume, by jingle number − 19.</summary>
    public static class JINGLEVolumeCoefficient
    {
        public static readonly float[] JINGLE = [0.3f, 0.3f, 0.3f, 0.3f, 0.2f, 0.2f];
    }
}
