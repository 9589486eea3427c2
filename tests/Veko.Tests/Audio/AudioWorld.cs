/*
 * Starts a headless host, plugs fake bundles into the audio service and records published topics.
 * Construction resets message delivery before the host and the log are created; StartUp then
 * creates the service, which the other helpers need. Disposal shuts the service down while the
 * host still exists, then restores the bundle source and the game context.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Tellun;
using Veko.Service;
using AudioTopic = Veko.Service.Topic.Audio;
using Veko.Tests.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Audio;

/// <summary>A headless host with the audio service's surroundings: fake bundles, a topic log, the game context restored afterwards.</summary>
internal sealed class AudioWorld : IDisposable
{
    /// <summary>
    /// Read by field initializers, so before the constructor body runs and before a test can change
    /// them.
    /// </summary>
    private readonly Scene scene = GameContext.currentScene;
    private readonly GameContext.RoVoice voice = GameContext.roVoice;
    private readonly bool movie = GameContext.movieWorking;
    private readonly bool areaChange = GameContext.areaChangeWorking;

    public AudioWorld()
    {
        Deliver.ResetForTests();
        Host = new HeadlessHost();
        AudioService.bundleAssets = Bundles;
        Log = new TopicLog();
    }

    public HeadlessHost Host { get; }
    public FakeBundles Bundles { get; } = new();
    public TopicLog Log { get; }
    public SilentAudioBackend Silent => AudioDevice.silent!;
    /// <summary>
    /// Null unless a service runs, so StartUp has to come first.
    /// </summary>
    public AudioServiceInstance Service => AudioService.instance!;

    public AudioServiceInstance StartUp(float bgm = 1f, bool muteBgm = false, float se = 1f, bool muteSe = false, float voiceVolume = 0.5f, bool muteVoice = false)
    {
        AudioService.StartUp(bgm, muteBgm, se, muteSe, voiceVolume, muteVoice);
        return Service;
    }

    /// <summary>Loads the effects and jingles and waits for the notice.</summary>
    public void LoadEffects()
    {
        Publisher.Publish(AudioTopic.Request.SE.LoadAll);
        // Loading spreads over frames, so the host runs until the flag is set or the limit of 5 is
        // reached.
        Host.RunUntil(() => Service.seJingleLoadFinished, 5, "effects loaded");
    }

    /// <summary>
    /// Null for a silent channel, so a stopped clip is not mistaken for a playing one.
    /// </summary>
    public string? PlayingOn(AudioSource channel) => channel.isPlaying ? Silent.StateOf(channel).Clip : null;

    public void Dispose()
    {
        AudioService.ShutDown();
        AudioService.bundleAssets = NoBundleAssets.Instance;
        GameContext.currentScene = scene;
        GameContext.roVoice = voice;
        GameContext.movieWorking = movie;
        GameContext.areaChangeWorking = areaChange;
        Log.Dispose();
        Host.Dispose();
    }
}
