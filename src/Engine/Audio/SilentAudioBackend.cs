namespace Engine.Audio;

/// <summary>
/// Makes no sound and records what it is told: every call as an <see cref="AudioEvent"/> stamped with
/// the real time since start, and per channel what it plays now, at which volume and since when.
/// Stands in where no audio device opens, and in tests. A stand-in for the program keeps no
/// history (<see cref="SilentAudioBackend(bool)"/>): a long session would pile up every call and every
/// channel it ever had.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> events = new();
    private readonly Dictionary<AudioSource, ChannelRecord> channels = new();
    private readonly bool keepHistory;

    /// <param name="keepHistory">Whether calls are kept in <see cref="Events"/> and released channels stay in their records.</param>
    public SilentAudioBackend(bool keepHistory = true) => this.keepHistory = keepHistory;

    /// <summary>What one channel was last told.</summary>
    public sealed class ChannelRecord
    {
        /// <summary>The clip that plays (or last played), by name.</summary>
        public string? Clip { get; internal set; }
        public bool Playing { get; internal set; }
        public bool Paused { get; internal set; }
        public float Volume { get; internal set; }
        public bool Mute { get; internal set; }
        /// <summary>Real seconds since start when the clip (or the last one-shot) started.</summary>
        public double StartedAt { get; internal set; }
        /// <summary>Clips started on the channel, in order, one-shots included.</summary>
        public List<string> Started { get; } = new();
    }

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Channels with a record now.</summary>
    public int ChannelCount => channels.Count;

    /// <summary>The record of a channel (an empty one for a channel never used).</summary>
    public ChannelRecord StateOf(AudioSource source) => channels.TryGetValue(source, out var r) ? r : new ChannelRecord();

    public IEnumerable<AudioEvent> EventsOf(AudioSource source) => events.Where(e => ReferenceEquals(e.Source, source));

    /// <summary>The channels whose clip or one-shots sound now, as last told.</summary>
    public IEnumerable<AudioSource> PlayingChannels => channels.Where(c => c.Value.Playing).Select(c => c.Key);

    public void Clear()
    {
        events.Clear();
        channels.Clear();
    }

    public void Play(AudioSource source)
    {
        var r = Record(AudioEventKind.Play, source, source.clip?.name);
        r.Clip = source.clip?.name;
        r.Playing = true;
        r.Paused = false;
        r.StartedAt = Time.realtimeSinceStartupAsDouble;
        if (r.Clip is not null) r.Started.Add(r.Clip);
    }

    public void Loop(AudioSource source) => Record(AudioEventKind.Loop, source, source.clip?.name);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var r = Record(AudioEventKind.OneShot, source, clip.name, source.volume * volumeScale);
        r.Playing = true;
        r.StartedAt = Time.realtimeSinceStartupAsDouble;
        r.Started.Add(clip.name);
    }

    public void Stop(AudioSource source)
    {
        var r = Record(AudioEventKind.Stop, source, source.clip?.name);
        r.Playing = r.Paused = false;
    }

    public void Pause(AudioSource source, bool paused)
    {
        var r = Record(paused ? AudioEventKind.Pause : AudioEventKind.Resume, source, source.clip?.name);
        r.Paused = paused;
        r.Playing = !paused;
    }

    public void VolumeChanged(AudioSource source) => Record(AudioEventKind.Volume, source, source.clip?.name);

    public void Release(AudioSource source)
    {
        Record(AudioEventKind.Release, source, source.clip?.name).Playing = false;
        if (!keepHistory) channels.Remove(source);
    }

    private ChannelRecord Record(AudioEventKind kind, AudioSource source, string? clip, float? volume = null)
    {
        if (keepHistory) events.Add(new AudioEvent(Time.realtimeSinceStartupAsDouble, kind, source, clip, volume ?? source.volume, source.mute));
        if (!channels.TryGetValue(source, out var r)) channels[source] = r = new ChannelRecord();
        r.Volume = source.volume;
        r.Mute = source.mute;
        return r;
    }
}
