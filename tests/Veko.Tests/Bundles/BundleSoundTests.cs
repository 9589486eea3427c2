/*
 * Plays voice and music that must first be downloaded from the local server's sounds bundle.
 * InitializeAsync starts the server, a client and the manifest, and then the audio service; tests
 * publish a request and run frames until the channel plays. Static audio and game state is put
 * back in DisposeAsync.
 */
using Engine.Audio;
using Tellun;
using Veko.Service;
using Veko.Tests.Protocol;
using AudioTopic = Veko.Service.Topic.Audio;
using RoVoice = Veko.GameContext.RoVoice;
using Scene = Brennow.Settings.Scene;
using Bgm = Veko.Audio.BGM;
using Voice = Veko.Audio.Voice;

namespace Veko.Tests.Bundles;

/// <summary>Sounds that only the local server's "sounds" bundle holds, asked for through the audio topics.</summary>
[Collection(BusCollection.Name)]
public sealed class BundleSoundTests : IAsyncLifetime
{
    /// <summary>
    /// Field initializers run before InitializeAsync changes these statics, so they hold the values
    /// to restore.
    /// </summary>
    private readonly Scene scene = GameContext.currentScene;
    private readonly RoVoice voice = GameContext.roVoice;
    private BundleWorld world = null!;

    public async Task InitializeAsync()
    {
        Deliver.ResetForTests();
        world = await BundleWorld.StartAsync();
        world.StartClient();
        world.SetUp();
        // Clearing the source first means that the check for BundleManagerAssets in the guide line
        // test proves it was installed after this point, by starting the service.
        AudioService.bundleAssets = NoBundleAssets.Instance;
        GameContext.currentScene = Scene.Main;
        GameContext.roVoice = RoVoice.Ro3;
        AudioService.StartUp(1f, false, 1f, false, 1f, false);
    }

    public async Task DisposeAsync()
    {
        // The service is stopped before the world goes, while its host still exists.
        AudioService.ShutDown();
        AudioService.bundleAssets = NoBundleAssets.Instance;
        GameContext.currentScene = scene;
        GameContext.roVoice = voice;
        await world.DisposeAsync();
    }

    private static AudioServiceInstance Service => AudioService.instance!;

    [Fact]
    public void A_guide_line_downloads_the_sounds_bundle_and_plays_on_the_first_voice_channel()
    {
        Assert.Same(BundleManagerAssets.Instance, AudioService.bundleAssets);
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Menu);
        // The clip arrives by a real download of unknown duration, so the test waits for playback
        // instead of stepping a fixed number of frames.
        world.Host.RunUntil(() => Service.singleVoice1.isPlaying, 10, "voice playing");

        var state = AudioDevice.silent!.StateOf(Service.singleVoice1);
        Assert.Equal(("ro3_016", true), (state.Clip, state.Playing));
        Assert.True(Service.singleVoice1.clip!.length > 0.5f);
    }

    [Fact]
    public void Bundle_music_plays_on_the_music_channel_and_a_clip_the_bundle_lacks_plays_nothing()
    {
        // The clip that does not exist is asked for first, so had it started, Started would list
        // it ahead of bgm04.
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm_none");
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, Bgm.Attraction);
        world.Host.RunUntil(() => Service.currentBGM.isPlaying, 10, "music playing");

        Assert.Equal("bgm04", AudioDevice.silent!.StateOf(Service.currentBGM).Clip);
        Assert.Equal(["bgm04"], AudioDevice.silent.StateOf(Service.currentBGM).Started);
    }
}
