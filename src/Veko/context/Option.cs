/*
 * Keeps mute and volume for three sound channels in SettingsStore and announces them on
 * per-channel topics. The channel classes supply only keys, defaults and topics; the private
 * helpers below do the storing and publishing. Sound setters leave saving to the caller, while the
 * cache-clear flag saves itself.
 */
using Engine;
using Tellun;

namespace Veko;

/// <summary>The stored sound options and the cache-clear request.</summary>
public static class Option
{
    public static class BGM
    {
        public const string kMute = "BGM.mute";
        public const string kVolume = "BGM.volume";
        public const int kDefaultMute = 0;
        public const float kDefaultVolume = 1.0f;
        public const string kMuteTopic = "Audio.Request.BGM.Mute";
        public const string kVolumeTopic = "Audio.Request.BGM.Volume";

        public static bool mute { get => GetMute(kMute, kDefaultMute); set => SetMute(kMute, kDefaultMute, kMuteTopic, value); }
        /// <summary>
        /// The getter returns the stored number as it is; the limit to 0..1 is applied only on
        /// writing.
        /// </summary>
        public static float volume { get => SettingsStore.GetFloat(kVolume, kDefaultVolume); set => SetVolume(kVolume, kVolumeTopic, value); }
    }

    public static class SE
    {
        public const string kMute = "SE.mute";
        public const string kVolume = "SE.volume";
        public const int kDefaultMute = 0;
        public const float kDefaultVolume = 1.0f;
        public const string kMuteTopic = "Audio.Request.SE.Mute";
        public const string kVolumeTopic = "Audio.Request.SE.Volume";

        public static bool mute { get => GetMute(kMute, kDefaultMute); set => SetMute(kMute, kDefaultMute, kMuteTopic, value); }
        public static float volume { get => SettingsStore.GetFloat(kVolume, kDefaultVolume); set => SetVolume(kVolume, kVolumeTopic, value); }
    }

    public static class Voice
    {
        public const string kMute = "Voice.mute";
        public const string kVolume = "Voice.volume";
        public const int kDefaultMute = 0;
        /// <summary>
        /// Voice starts at half volume, while BGM and SE start at full.
        /// </summary>
        public const float kDefaultVolume = 0.5f;
        public const string kMuteTopic = "Audio.Request.Voice.Mute";
        public const string kVolumeTopic = "Audio.Request.Voice.Volume";

        public static bool mute { get => GetMute(kMute, kDefaultMute); set => SetMute(kMute, kDefaultMute, kMuteTopic, value); }
        public static float volume { get => SettingsStore.GetFloat(kVolume, kDefaultVolume); set => SetVolume(kVolume, kVolumeTopic, value); }
    }

    public static class CacheClear
    {
        public const string kBeExecuted = "CacheClear.beExecuted";

        /// <summary>Saved at once, so that the request survives an immediate termination.</summary>
        public static bool beExecuted
        {
            get => SettingsStore.GetInt(kBeExecuted, 0) != 0;
            set
            {
                SettingsStore.SetInt(kBeExecuted, value ? 1 : 0);
                SettingsStore.Save();
            }
        }
    }

    // Stores the volume within 0..1 without saving; the audio service hears the value as given.
    private static void SetVolume(string key, string topic, float value)
    {
        // Setting 1.4 stores 1 but publishes 1.4, so a subscriber can receive a number that a
        // later read does not return. Unlike mute, an unchanged volume is published again.
        SettingsStore.SetFloat(key, Math.Clamp(value, 0f, 1f));
        Publisher.Publish(topic, value);
    }

    /// <summary>
    /// Any non-zero number counts as muted; a key never stored gives the channel's default.
    /// </summary>
    private static bool GetMute(string key, int defaultValue) => SettingsStore.GetInt(key, defaultValue) != 0;

    // Stores without saving; the audio service hears of a change only.
    private static void SetMute(string key, int defaultValue, string topic, bool value)
    {
        // The old state must be read before the write replaces it. With nothing stored it is the
        // default 0, so a first set to false stores 0 and publishes nothing.
        bool before = GetMute(key, defaultValue);
        SettingsStore.SetInt(key, value ? 1 : 0);
        if (before != value)
            Publisher.Publish(topic, value);
    }
}
