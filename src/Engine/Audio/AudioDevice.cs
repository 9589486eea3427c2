using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// The sound output that every <see cref="AudioSource"/> drives. By default the silent backend,
/// which times nothing itself but records every call (the headless host uses it); a desktop
/// program installs a real one at start.
/// </summary>
public static class AudioDevice
{
    private static IAudioBackend current = new SilentAudioBackend();

    static AudioDevice() => EngineLoop.RegisterReset(Reset);

    public static IAudioBackend backend => current;

    /// <summary>The silent backend's record, or null when a real backend is installed.</summary>
    public static SilentAudioBackend? silent => current as SilentAudioBackend;

    public static void Install(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        current = backend;
    }

    // An engine reset forgets what the silent backend recorded; an installed real backend stays.
    private static void Reset() => (current as SilentAudioBackend)?.Clear();
}
