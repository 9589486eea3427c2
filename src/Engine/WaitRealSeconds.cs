namespace Engine;

/// <summary>Yield from a routine to wait this many seconds of real (unscaled) time; runs on at time scale 0.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
