namespace Engine.Audio;

/// <summary>
/// One call the silent backend received: when (real seconds since start), which channel, which
/// clip (the one-shot's for <see cref="AudioEventKind.OneShot"/>), and the channel's volume and
/// mute at that moment; <see cref="Volume"/> is the one-shot's own (channel volume × scale).
/// </summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, AudioSource Source, string? Clip, float Volume, bool Mute);
