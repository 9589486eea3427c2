namespace Engine.Audio;

/// <summary>
/// What makes the sound of the <see cref="AudioSource"/> channels. The sources keep time and state
/// themselves (real time, so sounds go on while the game's time is scaled or stopped); a backend
/// only follows: it is told when a channel starts, loops, stops, pauses, changes volume or mute,
/// plays a one-shot over itself and goes away. Everything is called on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The source's clip starts from the beginning at the source's volume and mute.</summary>
    void Play(AudioSource source);

    /// <summary>A looping source has reached the end of its clip and starts it again.</summary>
    void Loop(AudioSource source);

    /// <summary>The clip plays once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source and its one-shots fall silent (stopped, or their clips ended).</summary>
    void Stop(AudioSource source);

    void Pause(AudioSource source, bool paused);

    /// <summary>The source's volume or mute changed; its one-shots follow.</summary>
    void VolumeChanged(AudioSource source);

    /// <summary>The source was destroyed.</summary>
    void Release(AudioSource source);
}
