/*
 * Checks the tutorial picture modal: which pages it shows, how its buttons and the back key move
 * or close it, and how the buttons that open it are guarded. Scene, tutorial progress and
 * configuration are set first, then the modal is opened over the bus and paged by raising its
 * button clicks. Pages are read back from the sprite name, and sounds and open requests from the
 * world's log. Time moves only through the headless host, so each guard is waited out explicitly.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Tests.Bus;
using Veko.UI;
using Scene = Brennow.Settings.Scene;
using TP = Veko.GameContext.TP;

namespace Veko.Tests.Menu;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the shared static game state and
/// bus depend on.
/// </summary>
[Collection(BusCollection.Name)]
public sealed class TutorialImageTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    private TutorialImageModal Open()
    {
        Publisher.Publish("Modal.Request.OpenToOverlap", Modal.TutorialImage, (object?)null);
        world.Modals.Settle();
        return (TutorialImageModal)world.Modals.Open(Modal.TutorialImage);
    }

    /// <summary>The page shown; its caption says what that page teaches.</summary>
    private static int Page(TutorialImageModal m)
    {
        // Sprite names count from 1 and pages from 0, so tutorial_image_8 is page 7, which also
        // indexes captionsExplain.
        int page = int.Parse(m.image!.spriteName!["tutorial_image_".Length..]) - 1;
        Assert.False(string.IsNullOrEmpty(m.caption!.text));
        Assert.Equal(m.captionsExplain[page], m.caption.text);
        return page;
    }

    /// <summary>Taps the shown page button after each guard until the modal has gone; the pages seen in order.</summary>
    private List<int> PageThrough(TutorialImageModal m)
    {
        var seen = new List<int> { Page(m) };
        // The engine object converts to false once destroyed, so the loop ends when the last tap
        // has closed the modal.
        while (m)
        {
            world.Host.Advance(0.5);
            Button shown = m.buttonNext!.gameObject.activeSelf ? m.buttonNext : m.buttonClose!;
            Assert.True(shown.interactable);
            // Exactly one of the two buttons may show: next before the last page, close on it.
            Assert.NotEqual(m.buttonNext.gameObject.activeSelf, m.buttonClose!.gameObject.activeSelf);
            shown.onClick.Invoke();
            world.Modals.Settle();
            world.Host.Step();
            // The tap may have destroyed the modal, so the page is read only while it is alive.
            if (m) seen.Add(Page(m));
        }
        return seen;
    }

    /// <summary>
    /// With progress Finished, page 6 appears only when the attraction is published. ImageExplain1
    /// covers pages 0 to 3 and ImageExplain2 starts at 4, while the attraction scenes show page 6
    /// alone whatever the progress.
    /// </summary>
    [Theory]
    [InlineData(Scene.Main, TP.Finished, false, new[] { 0, 1, 2, 3, 4, 5, 7 })]
    [InlineData(Scene.Main, TP.Finished, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(Scene.Main, TP.ImageExplain2, true, new[] { 4, 5, 6, 7 })]
    [InlineData(Scene.Main, TP.ImageExplain1, true, new[] { 0, 1, 2, 3 })]
    [InlineData(Scene.Attraction, TP.Finished, true, new[] { 6 })]
    [InlineData(Scene.AttractionFriendSelect, TP.ImageExplain2, true, new[] { 6 })]
    public void Pages_step_by_the_scene_and_the_tutorial_progress_and_close_after_the_last(Scene scene, TP progress, bool attraction, int[] pages)
    {
        MenuWorld.SetConfig(attractionPublish: attraction);
        GameContext.currentScene = scene;
        GameContext.tutorialProgress = progress;
        var modal = Open();
        Assert.Equal(pages, PageThrough(modal));
        Assert.Empty(Tests.UI.ModalWorld.Stack);
        // Each step to a further page plays sound 10 and the close plays sound 1, so seven pages
        // give six and one.
        Assert.Equal(pages.Length - 1, world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 10)));
        Assert.Equal(1, world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 1)));
    }

    [Fact]
    public void Page_taps_within_the_guard_and_the_back_key_before_the_last_page_do_nothing()
    {
        MenuWorld.SetConfig();
        var modal = Open();
        Assert.False(modal.buttonNext!.interactable);
        // Calling the method itself bypasses the disabled button, which shows that the method
        // refuses early calls too.
        modal.NextImageAndClose();
        Assert.Equal(0, Page(modal));
        world.Host.Advance(0.5);
        Assert.True(modal.buttonNext.interactable);
        // The first call moves to page 1 and starts a new guard, so the second, with no time
        // passed, is dropped.
        modal.NextImageAndClose();
        modal.NextImageAndClose();
        Assert.Equal(1, Page(modal));

        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Modals.Settle();
        Assert.Equal([Modal.TutorialImage], Tests.UI.ModalWorld.Stack);
    }

    [Fact]
    public void In_the_attraction_scenes_the_single_page_closes_with_the_back_key()
    {
        GameContext.currentScene = Scene.Attraction;
        var modal = Open();
        Assert.Equal(6, Page(modal));
        Assert.True(modal.buttonClose!.gameObject.activeSelf);
        Assert.False(modal.buttonNext!.gameObject.activeSelf);
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Modals.Settle();
        Assert.Empty(Tests.UI.ModalWorld.Stack);
    }

    [Fact]
    public void The_picture_buttons_share_one_guard_of_a_second()
    {
        // Two copies of the layer give two separate buttons, so a refused tap on the second proves
        // the guard is not kept per button.
        var layer = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
        var second = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
        world.Host.Step();
        layer.GetComponentInChildren<TutorialImageButton>()!.Tap();
        second.GetComponentInChildren<TutorialImageButton>()!.Tap();
        Assert.Single(world.Log.Of("Modal.Request.OpenToOverlap"));
        Assert.Equal(3, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        world.Modals.Settle();
        // A full second after the first tap the second button is accepted, raising the count of
        // open requests from 1 to 2.
        world.Host.Advance(1);
        second.GetComponentInChildren<TutorialImageButton>()!.Tap();
        Assert.Equal(2, world.Log.Count("Modal.Request.OpenToOverlap"));
    }
}
