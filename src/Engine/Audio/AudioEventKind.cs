namespace Engine.Audio;

/// <summary>What a channel was told, as the silent backend records it.</summary>
public enum AudioEventKind
{
    Play,
    Loop,
    OneShot,
    Stop,
    Pause,
    Resume,
    Volume,
    Release,
}
