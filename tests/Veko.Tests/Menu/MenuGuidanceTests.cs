/*
 * Checks which guide the menu asks for when it opens, and how progress is stored while that guide
 * runs. No real guide answers here: the tests publish its opened and closed notices themselves,
 * then step the host so that the menu's routines can react. The results are read from the bus log,
 * the settings store and the game phase, which is why the order of notices and steps matters.
 */
using Engine;
using Tellun;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.Menu;

/// <summary>
/// The bus, settings and game phase are static, and classes in one xUnit collection don't run in
/// parallel with each other.
/// </summary>
[Collection(BusCollection.Name)]
public sealed class MenuGuidanceTests : IDisposable
{
    private const string FirstVisitKey = "NavigationModal.CallPhase.FirstVisitMenu";
    private const string ProgressKey = "PlayerPrefsAttractionTutorialProgress";
    private readonly MenuWorld world = new();

    public MenuGuidanceTests() => MenuWorld.SetServerTime(12, 0, 0);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts over the whole log, which isn't cleared between openings, so an unchanged 1 after a
    /// second opening means no new request.
    /// </summary>
    private int FirstVisitRequests => world.Log.Of("NavigationModal.Request.FirstVisit").Count(e => Equals(e.Arg1, FirstVisitKey));

    private void CloseMenu()
    {
        Publisher.Publish("Modal.Request.Close");
        world.Modals.Settle();
        world.Host.Step();
    }

    [Fact]
    public void The_first_visit_explanation_shows_once_and_its_key_holds_as_soon_as_the_guide_opened()
    {
        MenuWorld.SetConfig();
        world.OpenMenu();
        Assert.Equal(1, FirstVisitRequests);
        // Asking for the guide isn't enough to mark it as seen; the key is written once the opened
        // notice arrives.
        Assert.Equal(0, SettingsStore.GetInt(FirstVisitKey));
        Publisher.Publish("NavigationModal.Notice.Opened");
        world.Host.Step();
        Assert.Equal(1, SettingsStore.GetInt(FirstVisitKey));
        SettingsStore.Configure(SettingsStore.FilePath);  // read back from the file: it was saved
        Assert.Equal(1, SettingsStore.GetInt(FirstVisitKey));
        CloseMenu();  // the game may stop before the guide closes

        world.OpenMenu();
        Assert.Equal(1, FirstVisitRequests);
    }

    /// <summary>
    /// One case meets all three conditions; the others break one each, with progress tried below 20
    /// and at both later values.
    /// </summary>
    [Theory]
    [InlineData(true, false, 20, true)]
    [InlineData(false, false, 20, false)]
    [InlineData(true, true, 20, false)]
    [InlineData(true, false, 30, false)]
    [InlineData(true, false, 40, false)]
    [InlineData(true, false, 10, false)]
    public void The_attraction_tutorial_step_runs_only_when_published_unfinished_and_at_progress_20(bool published, bool finished, int progress, bool runs)
    {
        MenuWorld.SetConfig(attractionPublish: published);
        GameContext.attractionTutorialFinished = finished;
        // Marks the first visit as done, so that its guide doesn't take the place of the
        // attraction step.
        SettingsStore.SetInt(FirstVisitKey, 1);
        SettingsStore.SetInt(ProgressKey, progress);
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        world.OpenMenu();
        world.Host.Step();
        var requests = world.Log.Of("NavigationModal.Request.AttractionTutorial").ToList();
        Assert.Equal(runs ? 1 : 0, requests.Count);
        Assert.Equal(0, FirstVisitRequests);
        if (!runs)
        {
            // A step that doesn't run must leave the stored progress alone, even at 20.
            Assert.Equal(progress, SettingsStore.GetInt(ProgressKey));
            return;
        }
        Assert.Equal(10, requests[0].Arg1);
        // Progress moves from 20 to 30 at the request, before the guide has opened, and to 40 only
        // after an opened notice followed by a closed one.
        Assert.Equal(30, SettingsStore.GetInt(ProgressKey));
        Assert.Equal(GameContext.GP.AttractionTutorial2, GameContext.gamePhase);

        Publisher.Publish("NavigationModal.Notice.Closed");  // a close before the open counts for nothing
        world.Host.Step(3);
        Assert.Equal(30, SettingsStore.GetInt(ProgressKey));
        Publisher.Publish("NavigationModal.Notice.Opened");
        world.Host.Step(3);
        Publisher.Publish("NavigationModal.Notice.Closed");
        world.Host.Step();
        Assert.Equal(40, SettingsStore.GetInt(ProgressKey));
        // The phase outlasts the progress change: 40 is already stored, but the menu's phase
        // returns only after a further delay, covered by the 0.3 s advance and a step.
        Assert.Equal(GameContext.GP.AttractionTutorial2, GameContext.gamePhase);
        world.Host.Advance(0.3);
        world.Host.Step();
        Assert.Equal(GameContext.GP.MainMenuEtc, GameContext.gamePhase);
    }

    /// <summary>
    /// With the first visit unseen and progress at 20, both guides are due; the second must wait
    /// for the first to close, not merely to open.
    /// </summary>
    [Fact]
    public void After_the_first_visit_the_attraction_step_follows_the_guides_close()
    {
        MenuWorld.SetConfig(attractionPublish: true);
        SettingsStore.SetInt(ProgressKey, 20);
        world.OpenMenu();
        Publisher.Publish("NavigationModal.Notice.Opened");
        world.Host.Step();
        Assert.Empty(world.Log.Of("NavigationModal.Request.AttractionTutorial"));
        Publisher.Publish("NavigationModal.Notice.Closed");
        world.Host.Step(2);
        Assert.Single(world.Log.Of("NavigationModal.Request.AttractionTutorial"));
    }
}
