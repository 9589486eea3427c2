using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// The one place where the game makes sound: eleven channels on the object "AudioService__", kept
/// across scene loads, driven only through the "Audio.Request.*" topics.
/// </summary>
public static class AudioService
{
    public const string ObjectName = "AudioService__";

    /// <summary>The music last started ("bgm01" ... or "environment"); chooses the music's loudness.</summary>
    public static string? lastBGMorEnvName;

    /// <summary>The park's last music choice, "environment" or "bgm03"; what the resume request plays again.</summary>
    public static string? lastHabitoryBGMorEnvName;

    public static AudioServiceInstance? instance;

    /// <summary>Where sounds of the downloadable bundles come from; start-up connects the bundle manager unless another source was set.</summary>
    public static IBundleAssetSource bundleAssets = NoBundleAssets.Instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static bool isBgmNormalPlaying => isAlive && instance!.currentBGM.isPlaying;

    public static bool isBgmEnvPlaying => isAlive && instance!.currentEnvironmentBGM.isPlaying;

    /// <summary>The day's environment sound is loaded or loading (also before any load).</summary>
    public static bool isBgmEnvNoon => isAlive && instance!.environmentAudioDayOrNight == 0;

    public static bool isSingleSePlaying => isAlive && instance!.singleSE.isPlaying;

    public static void StartUp(float volumeBGM, bool muteBGM, float volumeSE, bool muteSE, float volumeVoice, bool muteVoice)
    {
        if (isAlive) return;
        // The app's own clips are part of the app: loadable whenever the service runs.
        BuiltInSounds.Install();
        if (bundleAssets is NoBundleAssets) bundleAssets = BundleManagerAssets.Instance;
        instance = ServiceObject.Create<AudioServiceInstance>(ObjectName);
        instance.StartUp(volumeBGM, muteBGM, volumeSE, muteSE, volumeVoice, muteVoice);
    }

    /// <summary>Starts with the six stored sound options.</summary>
    public static void StartUpWithStoredOptions() =>
        StartUp(Option.BGM.volume, Option.BGM.mute, Option.SE.volume, Option.SE.mute, Option.Voice.volume, Option.Voice.mute);

    public static void ShutDown()
    {
        if (instance is null) return;
        AudioServiceInstance current = instance;
        instance = null;
        lastBGMorEnvName = null;
        lastHabitoryBGMorEnvName = null;
        if (current) current.ShutDown();
    }
}
