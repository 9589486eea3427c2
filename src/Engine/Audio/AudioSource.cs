namespace Engine.Audio;

/// <summary>
/// One playback channel: a clip with volume (0..1), mute, loop and priority, played from its start,
/// plus one-shots played over it. The channel keeps its own time from the frame's unscaled (real)
/// time, so a clip ends after its length of real time whatever the time scale; muted channels go on
/// playing silently. <see cref="isPlaying"/> covers the clip and the one-shots. A channel is 2D by
/// default (<see cref="spatialBlend"/> 0); the spatial fields are kept for callers that set them.
/// Disabling the channel stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int HighestPriority = 0, DefaultPriority = 128, LowestPriority = 256;

    private readonly List<OneShot> oneShots = new();
    private AudioClip? currentClip;
    private float channelVolume = 1f;
    private bool channelMute;
    private int channelPriority = DefaultPriority;
    private bool playing, paused;
    private double position;

    private sealed class OneShot(AudioClip clip, float volumeScale)
    {
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public double Elapsed { get; set; }
    }

    public AudioClip? clip
    {
        get => currentClip;
        set
        {
            if (ReferenceEquals(currentClip, value)) return;
            // A new clip replaces the old one; what played of the old one stops.
            if (playing || paused) Stop();
            currentClip = value;
        }
    }

    public float volume
    {
        get => channelVolume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == channelVolume) return;
            channelVolume = v;
            AudioDevice.backend.VolumeChanged(this);
        }
    }

    public bool mute
    {
        get => channelMute;
        set
        {
            if (value == channelMute) return;
            channelMute = value;
            AudioDevice.backend.VolumeChanged(this);
        }
    }

    public bool loop { get; set; }

    /// <summary>0 is the most important, 256 the least; channels of lower priority are the first to give way.</summary>
    public int priority
    {
        get => channelPriority;
        set => channelPriority = Math.Clamp(value, HighestPriority, LowestPriority);
    }

    /// <summary>Starts when the channel is first enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0: plain stereo; 1: placed in the scene. The engine plays every channel as 2D.</summary>
    public float spatialBlend { get; set; }
    public bool spatialize { get; set; }
    public float reverbZoneMix { get; set; } = 1f;
    public bool bypassEffects { get; set; }
    public bool bypassListenerEffects { get; set; }

    /// <summary>The clip or a one-shot is sounding (not paused).</summary>
    public bool isPlaying => playing || oneShots.Count > 0;

    public bool isPaused => paused;

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float time => (float)position;

    /// <summary>One-shots still sounding over the channel.</summary>
    public int oneShotCount => oneShots.Count;

    /// <summary>Plays the clip from its start (a clip already playing starts again). Without a clip nothing happens.</summary>
    public void Play()
    {
        if (currentClip is null) return;
        playing = true;
        paused = false;
        position = 0;
        AudioDevice.backend.Play(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over the channel at volume × <paramref name="volumeScale"/>; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        oneShots.Add(new OneShot(oneShotClip, scale));
        AudioDevice.backend.PlayOneShot(this, oneShotClip, scale);
    }

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop()
    {
        bool wasSounding = playing || paused || oneShots.Count > 0;
        playing = paused = false;
        position = 0;
        oneShots.Clear();
        if (wasSounding) AudioDevice.backend.Stop(this);
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
        AudioDevice.backend.Pause(this, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        playing = true;
        AudioDevice.backend.Pause(this, false);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => AudioDevice.backend.Release(this);

    /// <summary>Moves the channel's time on by <paramref name="seconds"/> of real time (a paused channel keeps its place).</summary>
    internal void Advance(double seconds)
    {
        if (seconds <= 0 || paused) return;
        bool sounded = isPlaying;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            OneShot shot = oneShots[i];
            shot.Elapsed += seconds;
            if (shot.Elapsed >= shot.Clip.length) oneShots.RemoveAt(i);
        }
        if (playing && currentClip is not null)
        {
            position += seconds;
            double length = currentClip.length;
            if (position >= length)
            {
                if (loop && length > 0)
                {
                    position %= length;
                    AudioDevice.backend.Loop(this);
                }
                else
                {
                    playing = false;
                    position = 0;
                }
            }
        }
        if (sounded && !isPlaying) AudioDevice.backend.Stop(this);
    }
}
