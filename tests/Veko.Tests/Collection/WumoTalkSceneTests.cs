/*
 * Plays the conversation scene by taps against bundles from a local server, from the queued
 * FriendTalkEntity rows to the scene change published at the end. InitializeAsync starts the
 * server, then the host, then loads the hash list and the manifest, and this order has to stay, as
 * each step needs the one before. Visit loads the scene once, which uses up one queue entry, and
 * returns the next scene with the pages shown. While entries remain the next scene is WumoTalk
 * again, otherwise it is sceneAfterWumoTalk. Queue, cache and audio are shared by the whole
 * process, so the tests clean them up even when they fail.
 */
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Scenario;
using Engine.ScreenDescriptions;
using Master;
using Veko.Collection;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Bundles;
using Veko.Tests.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Collection;

/// <summary>The conversation scene against the local server's bundles, played by taps in a headless host.</summary>
public sealed class WumoTalkSceneTests : IAsyncLifetime
{
    /// <summary>
    /// A new folder for each test instance, so no test finds bundles that another one has cached.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "veko-talk-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer server = null!;
    private HeadlessHost host = null!;
    private TopicLog topics = null!;

    public async Task InitializeAsync()
    {
        var small = BundleContent.Small;
        // Takes the small content for everything else and names the two conversations to be
        // played. "001_03" is absent on purpose: a test below queues it as a row without a sheet.
        server = await TestServer.StartAsync(bundles: new BundleContent { AreaIds = small.AreaIds, ToyIds = small.ToyIds, FriendIds = small.FriendIds, GachaIds = small.GachaIds, GachaDesignIds = small.GachaDesignIds, TutorialVoices = 1, TalkCodes = ["002-01", "001-02"] });
        host = new HeadlessHost(configure: () =>
        {
            ScreenLoader.Install(GameComponentTypes.Create(), typeof(WumoTalkSceneController).Assembly);
            // Set before the first download below, so that nothing is written to the usual cache
            // folder.
            BundleCache.directory = cache;
            topics = new TopicLog();
        });
        // The address is known only once the server is running.
        Config.URL.kAPI = server.BaseAddress.ToString();
        // What the initial loading does before any conversation: the hash list, then the manifest.
        var start = RoutineRunner.Create().StartRoutine(AssetBundles.Manager.AssetBundleManager.InitializeLoadedAssetBundle(Config.URL.kAPI, "1"));
        host.RunUntil(() => start.IsDone, 60, "hash list");
        var manifest = AssetBundles.Manager.AssetBundleManager.Initialize(Config.URL.kAPI, "1");
        host.RunUntil(manifest.IsDone, 60, "manifest");
        GameContext.wumoTalkScenarioQueue.Clear();
        // Differs from WumoTalk, so a test can tell "more entries wait" from "the queue is done".
        GameContext.sceneAfterWumoTalk = Scene.WumoTalkList;
    }

    public async Task DisposeAsync()
    {
        GameContext.wumoTalkScenarioQueue.Clear();
        // The cache filled by the new-mark theory must go, as its cacheReady: false row relies on
        // finding none.
        DataCache.DestroyInstance();
        DataCache.RefreshAll();
        topics.Dispose();
        host.Dispose();
        await server.DisposeAsync();
        // Comes last, when host and server have stopped using the folder. It may not exist if
        // nothing was cached.
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
    }

    /// <summary>Enters the scene and taps until it asks for the next scene; the pages shown on the way.</summary>
    private (Scene next, List<string> pages) Visit(Action<ScenarioEngine>? watch = null)
    {
        var pages = new List<string>();
        // Earlier visits in the same test have already logged scene changes, so the wait below
        // looks for one more than this count.
        int before = topics.Count(NeighbourTopics.SceneChange);
        Engine.SceneManagement.SceneManager.LoadSceneNow("WumoTalk");
        var engine = GameObject.Find("Engine")!.GetComponent<ScenarioEngine>()!;
        // Attached before any frame is stepped, so the first page is recorded too. Each entry
        // reads "name:text".
        engine.Page.OnChangeText += p => pages.Add(p.NameText + ":" + p.TextData);
        watch?.Invoke(engine);
        host.RunUntil(() =>
        {
            // Taps only while the scenario plays. A chapter that fails to load never gets a tap,
            // and the visit ends with an empty page list.
            if (engine.IsPlaying) host.Click(375, 400);
            return topics.Count(NeighbourTopics.SceneChange) > before;
        }, 60, "scene change");
        return ((Scene)topics.Of(NeighbourTopics.SceneChange).Last().Arg1!, pages);
    }

    /// <summary>
    /// Three entries need three visits. After the first two, entries still wait and the scene asks
    /// for WumoTalk again; the third empties the queue and leads to WumoTalkList.
    /// </summary>
    [Fact]
    public void Queued_conversations_play_one_per_entry_and_the_last_returns_to_the_scene_after()
    {
        foreach (var code in new[] { "002-01", "001-02", "001_03" })
            GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = code });

        var (first, pages) = Visit();
        Assert.Equal(Scene.WumoTalk, first);
        Assert.Equal("ペンギン:いけの みず、 つめたくて きもちいいよ！ カピバラさんも おいでよ。", pages[0]);
        Assert.Contains("ペンギン:でしょ！ きみも いっしょに どう？", pages);

        var (second, jumped) = Visit();
        Assert.Equal(Scene.WumoTalk, second);
        Assert.Equal("レッサーパンダ:はあ、 はあ……また あした しょうぶだよ！", jumped[^1]);

        // "001_03" is in chapter 001 but names no sheet: nothing plays and the scene goes on.
        var (third, none) = Visit();
        Assert.Equal(Scene.WumoTalkList, third);
        Assert.Empty(none);
        Assert.Empty(GameContext.wumoTalkScenarioQueue);
    }

    /// <summary>
    /// With nothing queued the scene still plays a conversation, logs NoLabelWarning and leaves for
    /// sceneAfterWumoTalk.
    /// </summary>
    [Fact]
    public void An_empty_queue_plays_the_fallback_with_a_warning()
    {
        var warnings = new List<string>();
        void Capture(string m, string _, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Log.MessageReceived += Capture;
        try
        {
            // What the name plate shows: the speaker's name, none on narration, "everyone" on a line all say together.
            var plates = new List<string?>();
            // Reads the plate at the moment the page text changes, so the plate must be up to date
            // by then. A hidden plate is recorded as null, which is the narration in fifth place
            // of the expected list.
            var (next, pages) = Visit(engine => engine.Page.OnChangeText += _ => plates.Add(engine.namePlate!.activeSelf ? engine.nameText!.text : null));
            Assert.Equal(Scene.WumoTalkList, next);
            Assert.StartsWith("レッサーパンダ:あっ、", pages[0]);
            Assert.Contains(WumoTalkSceneController.NoLabelWarning, warnings);
            Assert.Equal(["レッサーパンダ", "ライオン", "レッサーパンダ", "ライオン", null, "みんな"], plates);
        }
        finally
        {
            // The event is static: a handler left on it would go on collecting the warnings of
            // later tests.
            Log.MessageReceived -= Capture;
        }
    }

    /// <summary>
    /// Counts the frames between the end of the scenario and the scene change. Music that stops
    /// lets the scene go within 3 frames, while music that restarts at each stop request holds it
    /// for 148 to 153 frames and no longer.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(true, 148, 153)]
    public void After_the_end_the_scene_waits_for_the_music_to_stop_but_no_longer_than_three_fixed_steps(bool musicKeepsPlaying, int least, int most)
    {
        AudioService.StartUp(1, false, 1, false, 1, false);
        try
        {
            var music = AudioService.instance!.currentBGM;
            music.clip = Engine.Audio.AudioClip.Create("bgm02", Placeholders.PlaceholderSounds.Render("bgm02", Placeholders.PlaceholderSoundKind.Voice, 20), 1, Placeholders.PlaceholderSounds.SampleRate);
            // Looping keeps the clip from running out by itself, so a stopped clip means that the
            // scene asked for it.
            music.loop = true;
            music.Play();
            // Music that something starts again as soon as it is stopped.
            if (musicKeepsPlaying) AudioService.instance.Subscribe(Veko.Service.Topic.Audio.Request.BGM.Stop, () => music.Play());
            GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = "002-01" });
            Engine.SceneManagement.SceneManager.LoadSceneNow("WumoTalk");
            var engine = GameObject.Find("Engine")!.GetComponent<ScenarioEngine>()!;
            host.RunUntil(() =>
            {
                if (engine.IsPlaying) host.Click(375, 400);
                return engine.IsEndScenario;
            }, 60, "end");
            // The zero point of the measurement. No taps follow, so the remaining frames are the
            // scene's own wait.
            int end = Time.frameCount;
            host.RunUntil(() => topics.Count(NeighbourTopics.SceneChange) > 0, 10, "scene change");
            Assert.InRange(Time.frameCount - end, least, most);
            // Shows which way the wait ended: by the music stopping, or by the limit with the
            // music still on.
            Assert.Equal(musicKeepsPlaying, music.isPlaying);
        }
        finally
        {
            AudioService.ShutDown();
        }
    }

    /// <summary>
    /// A bad row must not block the queue. Its visit shows no pages but still asks for WumoTalk
    /// because "002-01" waits, and the second visit plays that one.
    /// </summary>
    [Theory]
    [InlineData("777-01")]
    [InlineData("../001-01")]
    [InlineData("Bad-01")]
    public void A_chapter_that_cannot_be_loaded_goes_on_to_the_next_row_or_the_scene_after(string code)
    {
        GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = code });
        GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = "002-01" });
        var (next, pages) = Visit();
        Assert.Equal(Scene.WumoTalk, next);
        Assert.Empty(pages);
        var (after, played) = Visit();
        Assert.Equal(Scene.WumoTalkList, after);
        Assert.NotEmpty(played);
    }

    /// <summary>
    /// The cache holds conversation 5 alone. The answer is true only when the id is 5, its mark is
    /// set and the cache exists; a missing cache gives false and not an exception.
    /// </summary>
    [Theory]
    [InlineData(5, true, true, true)]
    [InlineData(5, false, true, false)]
    [InlineData(6, true, true, false)]
    [InlineData(0, true, true, false)]
    [InlineData(5, true, false, false)]
    public void Only_an_owned_new_conversation_asks_the_server_to_clear_its_mark(int id, bool newable, bool cacheReady, bool asks)
    {
        if (cacheReady)
        {
            DataCache.Initialize();
            var talk = new UserFriendTalk(new Dictionary<string, object?> { ["id"] = 5L, ["newable"] = newable, ["created"] = 1L });
            // The inner key is the conversation id, which is what the row's id is looked up
            // against.
            DataCache.UpdateCache(new Dictionary<string, object?>(),
                new Dictionary<string, object?> { ["user_friend_talks"] = new Dictionary<long, UserFriendTalk> { [5] = talk } }, null);
        }
        Assert.Equal(asks, WumoTalkSceneController.NeedsNewMarkRequest(new FriendTalkEntity { id = id, code = "001-01" }));
    }
}
