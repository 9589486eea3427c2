namespace Veko.Service;

/// <summary>The audio service as the start-up scenes use it: restarted with the stored options, two logo voice calls.</summary>
public static class StartupAudio
{
    public const string VoicePlayTopic = "Audio.Request.Voice.Play";

    public static readonly string[] LogoVoiceFirst = ["voice/ro1/ro1_001", "voice/ro3/ro3_001"];
    public static readonly string[] LogoVoiceLater = ["voice/ro1/ro1_003", "voice/ro3/ro3_003"];

    /// <summary>Shuts the audio service down and starts it with the six stored sound options.</summary>
    public static Action Restart { get; set; } = () => { };
}
