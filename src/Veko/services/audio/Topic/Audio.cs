/*
 * Names the messages by which other code drives the audio service and hears back from it, without
 * holding a reference to it. Strings under Request travel towards the service, strings under
 * Notice come from it, and the inner classes sort both by kind of sound. Publisher and listener
 * meet only through equal strings, so a mismatch raises no compile error. The values are
 * compile-time constants copied into the code that uses them: after a change, every assembly using
 * them has to be rebuilt.
 */
namespace Veko.Service.Topic;

/// <summary>Bus topics of the audio service: the requests it serves and the notices it publishes.</summary>
public static class Audio
{
    /// <summary>
    /// Each value here spells out its own path, as Request.SE.Stop is "Audio.Request.SE.Stop". That
    /// keeps the topics distinct although Stop, Mute and Volume recur in BGM, SE and Voice.
    /// </summary>
    public static class Request
    {
        public static class BGM
        {
            public const string LoadAndPlay = "Audio.Request.BGM.LoadAndPlay";
            public const string Play = "Audio.Request.BGM.Play";
            public const string Stop = "Audio.Request.BGM.Stop";
            public const string FadeIn = "Audio.Request.BGM.FadeIn";
            public const string FadeOut = "Audio.Request.BGM.FadeOut";
            public const string Crossfade = "Audio.Request.BGM.Crossfade";
            public const string Mute = "Audio.Request.BGM.Mute";
            public const string Volume = "Audio.Request.BGM.Volume";
        }

        public static class BGMorEnv
        {
            public const string RePlay = "Audio.Request.BGMorEnv.RePlay";
        }

        public static class Environment
        {
            public const string Load = "Audio.Request.Environment.Load";
            public const string Play = "Audio.Request.Environment.Play";
        }

        public static class SE
        {
            public const string LoadAll = "Audio.Request.SE.LoadAll";
            public const string OneShotName = "Audio.Request.SE.OneShotName";
            /// <summary>
            /// Carries the number of the sound. ApplicationQuit publishes this topic as a literal
            /// string with sound 3, so a new value here has to be copied there by hand.
            /// </summary>
            public const string PlayName = "Audio.Request.SE.PlayName";
            public const string PlayJingleName = "Audio.Request.SE.PlayJingleName";
            public const string PlayWebView = "Audio.Request.SE.PlayWebView";
            public const string Stop = "Audio.Request.SE.Stop";
            public const string JingleStop = "Audio.Request.SE.JingleStop";
            public const string Mute = "Audio.Request.SE.Mute";
            public const string Volume = "Audio.Request.SE.Volume";
        }

        public static class Voice
        {
            public const string Play = "Audio.Request.Voice.Play";
            public const string Tutorial = "Audio.Request.Voice.Tutorial";
            public const string FriendName = "Audio.Request.Voice.FriendName";
            public const string AreaName = "Audio.Request.Voice.AreaName";
            public const string Stop = "Audio.Request.Voice.Stop";
            public const string Mute = "Audio.Request.Voice.Mute";
            public const string Volume = "Audio.Request.Voice.Volume";
        }
    }

    /// <summary>
    /// BGM, Environment and SE exist under Request too, so users need the longer path to tell them
    /// apart.
    /// </summary>
    public static class Notice
    {
        public const string StopBgmAndEnvFinished = "Audio.Notice.StopBgmAndEnvFinished";

        public static class BGM
        {
            public const string PlayBegan = "Audio.Notice.BGM.PlayBegan";
        }

        public static class Environment
        {
            public const string LoadFinished = "Audio.Notice.Environment.LoadFinished";
        }

        public static class SE
        {
            // The published string keeps its historical spelling; listeners match it exactly.
            public const string LoadAllFinished = "Audio.Notice.SE.LoadAllFninished";
        }
    }
}
