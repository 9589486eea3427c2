/*
 * Translates an engine source's play, loop, pause, volume and stop calls into raylib calls,
 * holding one channel record per source. Play and PlayOneShot create that record on demand and get
 * their alias from NewAlias, which decodes a clip on first use and caches the result until
 * Dispose. The other per-source calls only look the record up and do nothing for a source that has
 * none. An alias shares the samples of its decoded sound, so aliases have to be unloaded before
 * that sound, and the device closed last.
 */
using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the channels through raylib's audio device. Each clip is decoded once into a sound; every
/// play (a channel's clip or a one-shot) gets an alias of it, so channels and one-shots overlap
/// freely. Timing stays with <see cref="AudioSource"/>: a loop is restarted when the channel says so.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip identity, not equality. A null value records a clip that failed to decode, so
    /// it is neither retried nor warned about again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Channel> channels = new();
    private readonly Action<string> warn;
    private bool disposed;

    private sealed class Channel
    {
        /// <summary>
        /// Null until a clip plays, and again after a Play whose clip gave no alias.
        /// </summary>
        public Sound? Main;
        /// <summary>
        /// Scale is kept per shot so that VolumeChanged can recompute its volume from the source's
        /// new one.
        /// </summary>
        public readonly List<(Sound Alias, float Scale)> Shots = new();
    }

    private RaylibAudioBackend(Action<string> warn) => this.warn = warn;

    /// <summary>
    /// Opens the audio device and makes it the engine's sound output. Without a device a silent
    /// stand-in that keeps no history takes its place (clips are still timed) and <paramref name="warn"/>
    /// hears why; null is returned.
    /// </summary>
    public static RaylibAudioBackend? Install(Action<string>? warn = null)
    {
        warn ??= message => Console.Error.WriteLine("warning: " + message);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Reports no result itself, hence the readiness check that follows.
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            warn("no audio device could be opened; the game runs silent");
            AudioDevice.Install(new SilentAudioBackend(keepHistory: false));
            return null;
        }
        var backend = new RaylibAudioBackend(warn);
        AudioDevice.Install(backend);
        return backend;
    }

    public void Play(AudioSource source)
    {
        var channel = ChannelOf(source);
        // Runs before the new alias is made, so playing a null, empty or undecodable clip still
        // silences the previous one.
        ReleaseMain(channel);
        channel.Main = NewAlias(source.clip);
        if (channel.Main is not { } alias) return;
        SetSoundVolume(alias, Effective(source, 1f));
        PlaySound(alias);
    }

    public void Loop(AudioSource source)
    {
        if (channels.TryGetValue(source, out var channel) && channel.Main is { } alias)
        {
            StopSound(alias);
            PlaySound(alias);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var channel = ChannelOf(source);
        // Shots are reclaimed here, on the source's next one-shot: the predicate unloads each
        // alias that is not playing as it drops it from the list.
        channel.Shots.RemoveAll(shot =>
        {
            if (IsSoundPlaying(shot.Alias)) return false;
            UnloadSoundAlias(shot.Alias);
            return true;
        });
        if (NewAlias(clip) is not { } alias) return;
        SetSoundVolume(alias, Effective(source, volumeScale));
        PlaySound(alias);
        channel.Shots.Add((alias, volumeScale));
    }

    /// <summary>
    /// The main alias is stopped but stays loaded until the next Play or Release; shots are
    /// unloaded at once.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (!channels.TryGetValue(source, out var channel)) return;
        if (channel.Main is { } alias) StopSound(alias);
        foreach (var shot in channel.Shots) UnloadShot(shot.Alias);
        channel.Shots.Clear();
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (!channels.TryGetValue(source, out var channel)) return;
        if (channel.Main is { } alias)
        {
            if (paused) PauseSound(alias);
            else ResumeSound(alias);
        }
        foreach (var shot in channel.Shots)
        {
            if (paused) PauseSound(shot.Alias);
            else ResumeSound(shot.Alias);
        }
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!channels.TryGetValue(source, out var channel)) return;
        if (channel.Main is { } alias) SetSoundVolume(alias, Effective(source, 1f));
        foreach (var shot in channel.Shots) SetSoundVolume(shot.Alias, Effective(source, shot.Scale));
    }

    public void Release(AudioSource source)
    {
        if (!channels.Remove(source, out var channel)) return;
        ReleaseMain(channel);
        foreach (var shot in channel.Shots) UnloadShot(shot.Alias);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set first: from here NewAlias returns null, so a late Play cannot load from sounds being
        // freed.
        disposed = true;
        // Iterates over a copy of the keys because Release removes entries from the dictionary.
        foreach (var source in channels.Keys.ToArray()) Release(source);
        foreach (var sound in decoded.Values)
            if (sound is { } s) UnloadSound(s);
        decoded.Clear();
        // Another backend installed in the meantime is left in place.
        if (ReferenceEquals(AudioDevice.backend, this)) AudioDevice.Install(new SilentAudioBackend(keepHistory: false));
        CloseAudioDevice();
    }

    /// <summary>
    /// Volume 0.5 with scale 0.4 gives 0.2; volume 0.8 with scale 1.5 gives 1.2, cut to 1.
    /// </summary>
    private static float Effective(AudioSource source, float scale) => source.mute ? 0f : Math.Clamp(source.volume * scale, 0f, 1f);

    private Channel ChannelOf(AudioSource source)
    {
        if (!channels.TryGetValue(source, out var channel)) channels[source] = channel = new Channel();
        return channel;
    }

    private Sound? NewAlias(AudioClip? clip)
    {
        if (disposed || clip is null || clip.isEmpty) return null;
        if (!decoded.TryGetValue(clip, out var sound)) decoded[clip] = sound = Decode(clip);
        return sound is { } s ? LoadSoundAlias(s) : null;
    }

    private Sound? Decode(AudioClip clip)
    {
        // raylib picks the decoder by file extension, dot included.
        var wave = LoadWaveFromMemory("." + clip.format, clip.data);
        if (!IsWaveValid(wave))
        {
            warn($"sound '{clip.name}' ({clip.format}) could not be decoded");
            return null;
        }
        var sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        UnloadWave(wave);
        return IsSoundValid(sound) ? sound : null;
    }

    private static void ReleaseMain(Channel channel)
    {
        if (channel.Main is not { } alias) return;
        UnloadShot(alias);
        channel.Main = null;
    }

    private static void UnloadShot(Sound alias)
    {
        StopSound(alias);
        UnloadSoundAlias(alias);
    }
}
