/*
 * Checks how ambience is loaded per area and time of day, looped, and swapped with park music. A
 * nested bundle source serves settings that name a main clip and its sub-sounds, then the clips
 * themselves. The constructor puts that source in place of the one from AudioWorld and fixes the
 * service's static random functions; disposal makes them random again. Tests load an area first
 * and only then ask for playback, because Play uses what the last load left in the service.
 */
using System.Collections;
using Engine.Audio;
using Placeholders;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Tests.Audio;

public sealed class EnvironmentSoundTests : IDisposable
{
    private readonly AudioWorld world = new();
    private readonly AreaBundles bundles = new();
    private readonly AudioServiceInstance s;
    private readonly int stay = GameContext.friendStayCount;

    public EnvironmentSoundTests()
    {
        AudioService.bundleAssets = bundles;
        // The lowest value is drawn from a range and index 1 for a choice, so waits have a known
        // length and the second sub-sound is the one played.
        AudioServiceInstance.RandomRange = (min, _) => min;
        AudioServiceInstance.RandomIndex = _ => 1;
        s = world.StartUp(bgm: 0.5f);
    }

    public void Dispose()
    {
        // These functions are static, so they must be random again before other tests run.
        AudioServiceInstance.RandomRange = (min, max) => min + (float)Random.Shared.NextDouble() * (max - min);
        AudioServiceInstance.RandomIndex = count => Random.Shared.Next(count);
        GameContext.friendStayCount = stay;
        world.Dispose();
    }

    private void Load(int area, int dayOrNight)
    {
        // The count is taken before the request, so an earlier notice cannot end the wait. Waiting
        // for triggerLoadEnv to clear as well keeps a following Load from being issued while this
        // one is still running.
        int before = world.Log.Count(AudioTopic.Notice.Environment.LoadFinished);
        Publisher.Publish(AudioTopic.Request.Environment.Load, area, dayOrNight);
        world.Host.RunUntil(() => world.Log.Count(AudioTopic.Notice.Environment.LoadFinished) > before && !s.triggerLoadEnv, 5, "environment loaded");
    }

    [Fact]
    public void Each_area_and_time_of_day_loads_once_and_every_request_gets_its_notice()
    {
        bundles.Area(3, "day", subs: 2).Area(3, "night", subs: 0);
        Load(3, 0);
        Assert.Equal(("env_3_day", 2), (s.environmentMainAudioClip?.name, s.numOfenvironmentSubAudioClip));
        Load(3, 1);
        Assert.Equal(("env_3_night", 0), (s.environmentMainAudioClip?.name, s.numOfenvironmentSubAudioClip));
        // Repeating the last area and time asks the bundles for nothing, yet a third notice is
        // sent.
        int requests = bundles.Requests.Count;
        Load(3, 1);
        Assert.Equal(requests, bundles.Requests.Count);
        Assert.Equal(3, world.Log.Count(AudioTopic.Notice.Environment.LoadFinished));
        Assert.Contains("area_03/Settings-night", bundles.Requests);
        Assert.Equal("environment", AudioService.lastHabitoryBGMorEnvName);
    }

    [Fact]
    public void A_load_missing_a_sub_sound_stays_unfinished_and_loads_again_next_time()
    {
        // missingSub is zero-based, so env_12_day_sub2 is absent. The notice still comes, or the
        // wait in Load would not be met.
        bundles.Area(12, "day", subs: 2, missingSub: 1);
        Load(12, 0);
        Assert.False(s.environmentAudioLoadFinished);
        int requests = bundles.Requests.Count;
        Load(12, 0);
        Assert.True(bundles.Requests.Count > requests);
        Assert.Contains("area_12/Settings-day", bundles.Requests);
    }

    [Fact]
    public void The_ambience_loops_with_crossfades_and_sub_sounds_play_only_while_no_music_plays()
    {
        bundles.Area(1, "day", subs: 2, mainSeconds: 10);
        Load(1, 0);
        Publisher.Publish(AudioTopic.Request.Environment.Play);
        world.Host.Step();
        var first = s.currentEnvironmentBGM;
        Assert.Equal(("env_1_day", 0.5f * 0.07f), (world.PlayingOn(first), first.volume));

        // The clip lasts 10 s, so at 9 s the crossfade is already over: the other channel is
        // current and back at the ambience loudness.
        world.Host.Advance(9);  // a fresh copy took over before the end
        Assert.NotSame(first, s.currentEnvironmentBGM);
        Assert.True(s.currentEnvironmentBGM.isPlaying);
        Assert.Equal(0.5f * 0.07f, s.currentEnvironmentBGM.volume, 3);

        // 9 s have passed, so this brings the total to 42.5 s, just past the start of the first
        // sub-sound.
        world.Host.Advance(42 - 9 + 0.5);  // 2 s, then 40 s: one sub-sound on the first free channel
        Assert.Equal(["env_1_day_sub2"], world.Silent.StateOf(s.oneShotEnvironment[0]).Started);

        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");  // music stops the ambience and its loops
        world.Host.Advance(45);
        Assert.False(s.envSubPlaying);
        // 45 s is longer than the 40 s wait, so a loop still running would have started a second
        // sub-sound.
        Assert.Single(world.Silent.StateOf(s.oneShotEnvironment[0]).Started);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void Resume_plays_the_ambience_below_the_threshold_else_the_park_music(int staying, bool ambience)
    {
        // The threshold is 3: a count of 1 is below it, 3 is not, so equality goes to the music.
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["config"] = Veko.Service.API.Model.ServerConfig.From(new Dictionary<string, object?> { ["friend_stay_count_bgm_change"] = 3L }),
        }, null);
        try
        {
            bundles.Area(2, "day", subs: 0);
            Load(2, 0);
            Publisher.Publish(AudioTopic.Request.Environment.Play);
            world.Host.Step();
            Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");
            world.Host.Step(2);
            // Both kinds have played by now and are stopped, so what is heard next comes from the
            // resume alone.
            Publisher.Publish(AudioTopic.Request.BGM.Stop);
            GameContext.friendStayCount = staying;

            Publisher.Publish(AudioTopic.Request.BGMorEnv.RePlay);
            world.Host.Step(2);
            Assert.Equal(ambience, s.currentEnvironmentBGM.isPlaying);
            Assert.Equal(!ambience, world.PlayingOn(s.currentBGM) == "bgm03");
            Assert.Equal(ambience ? "environment" : "bgm03", AudioService.lastHabitoryBGMorEnvName);
        }
        finally
        {
            // The cache is static and would carry the threshold into other tests.
            DataCache.ResetForTests();
            ClientReportHook.ClearUnsent();  // the partial configuration's missing keys are no one's report
        }
    }

    /// <summary>Area bundles with their settings and clips, handed out a frame after the request.</summary>
    private sealed class AreaBundles : IBundleAssetSource
    {
        private readonly Dictionary<(string, string), object> assets = new();

        public List<string> Requests { get; } = new();

        public AreaBundles Area(int id, string dayOrNight, int subs, int missingSub = -1, double mainSeconds = 2)
        {
            string bundle = AreaSettings.BundleName(id), main = $"env_{id}_{dayOrNight}";
            var names = Enumerable.Range(1, subs).Select(n => $"{main}_sub{n}").ToArray();
            assets[(bundle, "Settings-" + dayOrNight)] = new AreaSettings { environmentSound = new() { mainAudioClip = main, subAudioClip = names } };
            assets[(bundle, main)] = Clip(main, mainSeconds);
            for (int n = 0; n < names.Length; n++)
                if (n != missingSub) assets[(bundle, names[n])] = Clip(names[n], 0.3);
            return this;
        }

        private static AudioClip Clip(string name, double seconds) =>
            AudioClip.Create(name, PlaceholderSounds.Render(name, PlaceholderSoundKind.Voice, seconds), 1, PlaceholderSounds.SampleRate);

        public IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done)
        {
            Requests.Add($"{bundleName}/{assetName}");
            yield return null;
            // An unknown asset or one of another type is reported as null; done is called in
            // either case.
            done(assets.TryGetValue((bundleName, assetName), out var a) && type.IsInstanceOfType(a) ? a : null);
        }
    }
}
