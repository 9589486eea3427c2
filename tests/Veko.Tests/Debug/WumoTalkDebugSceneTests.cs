#if VEKO_DEBUG
using Engine;
using Engine.Scenario;
using Engine.SceneManagement;
using Engine.UI;
using Veko.Tests.Bus;
using Veko.Tests.UI;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Debug;

[Collection(BusCollection.Name)]
public sealed class WumoTalkDebugSceneTests : IDisposable
{
    private readonly ModalWorld world = new(startService: false);
    private readonly WumoTalkDebugSceneController screen;

    public WumoTalkDebugSceneTests()
    {
        GameContext.wumoTalkScenarioQueue.Clear();
        Assert.True(SceneManager.LoadSceneNow(nameof(Scene.WumoTalkDebug)));
        screen = GameObject.Find("Controller")!.GetComponent<WumoTalkDebugSceneController>()!;
        var set = new ScenarioSet();
        set.AddChapter(Book("wt_001.chapter", 3));
        set.AddChapter(Book("wt_002.chapter", 12));
        screen.scenarios = set;
        world.Host.RunUntil(() => screen.ready, 5, "debug scene ready");
    }

    public void Dispose()
    {
        Brennow.Service.SceneService.ShutDown();
        GameContext.wumoTalkScenarioQueue.Clear();
        GameContext.sceneAfterWumoTalk = Scene.Splash;
        GameContext.currentScene = Scene.Splash;
        world.Dispose();
    }

    private static ScenarioChapter Book(string name, int sheets) =>
        new(name, Enumerable.Range(1, sheets).Select(i => new ScenarioSheet($"{name[3..6]}-{i:D2}", [])).ToList(), new Dictionary<string, string>());

    private static List<Button> Shown(Transform content) =>
        Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject)
            .Where(g => g.activeSelf).Select(g => g.GetComponent<Button>()!).ToList();

    private static string Label(Button b) => b.GetComponentInChildren<Text>(true)!.text ?? "";

    [Fact]
    public void Books_list_their_sheets_and_a_shorter_book_hides_the_extra_buttons()
    {
        Assert.Equal(["wt_001.chapter", "wt_002.chapter"], Shown(screen.fileContent!).Select(Label));

        Shown(screen.fileContent!)[1].onClick.Invoke();
        Assert.Equal(12, Shown(screen.labelContent!).Count);

        Shown(screen.fileContent!)[0].onClick.Invoke();
        Assert.Equal(["001-01", "001-02", "001-03"], Shown(screen.labelContent!).Select(Label));
        Assert.Equal(12, screen.labelButtons.Count);
    }

    [Fact]
    public void Reached_through_the_scene_service_the_change_runs_to_its_end()
    {
        Brennow.Service.SceneService.StartUp();
        Veko.Service.BackGroundFrameService.StartUp();
        try
        {
            Tellun.Publisher.Publish("Scene.Request.Change", Scene.WumoTalkDebug);
            world.Host.RunUntil(() => world.Log.Count("BackGroundFrame.Request.DepthBack") > 0, 10, "the loading frame sent back");
            Assert.True(Brennow.Service.SceneService.isAlive);
        }
        finally
        {
            Veko.Service.BackGroundFrameService.ShutDown();
        }
    }

    [Fact]
    public void A_sheet_plays_in_the_conversation_scene_and_comes_back_here()
    {
        Shown(screen.fileContent!)[1].onClick.Invoke();
        Shown(screen.labelContent!)[4].onClick.Invoke();

        var talk = Assert.Single(GameContext.wumoTalkScenarioQueue);
        Assert.Equal(("002-05", 0L), (talk.code, talk.id));
        Assert.Equal(Scene.WumoTalkDebug, GameContext.sceneAfterWumoTalk);
        Assert.Contains(world.Log.Of("Scene.Request.Change"), e => Equals(e.Arg1, Scene.WumoTalk));
    }
}
#endif
