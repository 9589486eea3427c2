/*
 * Walks scenes that exist to show one main modal: entering the scene opens the modal, and closing
 * it returns to the park, scene Main. Each test starts in a loaded Main with the scene and
 * background frame services running on top of the ModalWorld. Requests go out as published topics,
 * and frames are then run until the active scene or the top of the modal stack shows the result. A
 * probe controller covers the case where the scene's own open request is dropped.
 */
using Brennow.Service;
using Engine;
using Engine.SceneManagement;
using Veko.Service;
using Veko.Tests.UI;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public sealed class OneModalSceneTests : IDisposable
{
    private readonly ModalWorld world = new();

    public OneModalSceneTests()
    {
        SceneManager.Register(nameof(Scene.Main), _ => new GameObject("park marker"));
        SceneManager.LoadSceneNow(nameof(Scene.Main));
        SceneService.StartUp();
        BackGroundFrameService.StartUp();
        world.Host.Step();
    }

    public void Dispose()
    {
        // These services are static and outlive the test object, so they are stopped while the
        // world still exists.
        BackGroundFrameService.ShutDown();
        SceneService.ShutDown();
        GameContext.currentScene = Scene.Splash;   // scene changes set it; later tests expect the start
        world.Dispose();
    }

    private string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Waits for the scene's name and for the service to go idle, since the name alone could match
    /// while the change is still running.
    /// </summary>
    private void ChangeTo(Scene scene)
    {
        Tellun.Publisher.Publish("Scene.Request.Change", scene);
        world.Host.RunUntil(() => ActiveScene == scene.ToString() && !SceneService.isRunning, 10, scene.ToString());
    }

    /// <summary>
    /// Holds once the path is on top of the stack and the modal service is no longer triggered. It
    /// therefore serves after a close too, when the modal underneath becomes the top again.
    /// </summary>
    private void RunUntilOpen(string path) =>
        world.Host.RunUntil(() => GameContext.modalStack is { Count: > 0 } s && s.Peek() == path && !ModalService.instance!.triggered, 10, path + " open");

    [Theory]
    // The area list waits for the premium label's answer from the server: its scene is walked in the area list's window test.
    [InlineData(Scene.AttractionFriendSelect, "AttractionFriendSelectModal")]
    // FriendList: its archive waits for the server's answer (FriendsArchiveTests goes there against the local server).
    [InlineData(Scene.Gacha, "GachaModal")]
    [InlineData(Scene.WumoTalkList, "WumoTalkArchiveModal")]
    [InlineData(Scene.ToyList, "ToyArchiveModal")]
    public void The_scene_opens_its_modal_and_goes_back_to_the_park_when_it_closes(Scene scene, string modal)
    {
        ChangeTo(scene);
        RunUntilOpen(modal);

        // A modal above the main one comes and goes without leaving the scene.
        Tellun.Publisher.Publish(ModalTopic.Request.OpenToOverlap, "CommonMessageModal", (object?)null);
        RunUntilOpen("CommonMessageModal");
        Tellun.Publisher.Publish(ModalTopic.Request.Close);
        RunUntilOpen(modal);
        // One more second of game time gives a wrongly requested return to the park the chance to
        // show.
        world.Host.Advance(1);
        Assert.Equal(scene.ToString(), ActiveScene);

        // Emptied so that the searches below find entries of this last close, not those of the
        // overlapping modal or of the change into the scene.
        world.Log.Entries.Clear();
        Tellun.Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => ActiveScene == nameof(Scene.Main) && !SceneService.isRunning, 10, "back in the park");
        // The change was asked for at the close's start, before the closing fade ended.
        int closeNotice = world.Log.Entries.FindIndex(e => e.Topic == ModalTopic.Notice.Close);
        int change = world.Log.Entries.FindIndex(e => e.Topic == "Scene.Request.Change");
        // FindIndex gives -1 for a missing entry, which falls below the lower bound and fails.
        // With the notice at 2, the change must be at 3 or later.
        Assert.InRange(change, closeNotice + 1, int.MaxValue);
        int closed = world.Log.Entries.FindIndex(e => e.Topic == ModalTopic.Notice.Closed);
        // Closed may be absent from the log by now, but if present it must come after the change
        // request.
        Assert.True(closed == -1 || closed > change);
        Assert.Equal(Scene.Main, world.Log.Entries[change].Arg1);
        Assert.Empty(GameContext.modalStack!);
    }

    [Fact]
    public void A_dropped_open_request_waits_for_the_next_open_of_any_modal()
    {
        Tellun.Publisher.Publish(ModalTopic.Request.Open, "CommonMessageModal", (object?)null);   // the service is busy
        var probe = new GameObject("Controller").AddComponent<ProbeController>();
        world.Host.Step();
        RunUntilOpen("CommonMessageModal");
        // CommonMessageModal is open, yet the probe has not started, and its own modal never
        // reached the stack.
        Assert.False(probe.started);
        Assert.DoesNotContain("ChallengeModal", GameContext.modalStack!);

        Tellun.Publisher.Publish(ModalTopic.Request.OpenToOverlap, "MenuModal", (object?)null);
        world.Host.Step();
        // MenuModal is not the probe's main modal, yet its opening is what starts the probe.
        Assert.True(probe.started);
        RunUntilOpen("MenuModal");
        Tellun.Publisher.Publish(ModalTopic.Request.Close);   // not the main modal: nothing happens here
        RunUntilOpen("CommonMessageModal");
        Assert.Equal(0, probe.closes);
        Assert.Equal(nameof(Scene.Main), ActiveScene);
    }

    /// <summary>
    /// Records the calls its base class makes to it. Both overrides are iterators, so the field
    /// changes only when the returned enumerator is run, not when the method is merely called.
    /// </summary>
    private sealed class ProbeController : ModalWrapSceneController
    {
        public bool started;
        public int closes;

        public override string MainModal => "ChallengeModal";

        public override Scene BackScene => Scene.Main;

        public override System.Collections.IEnumerator OnStart()
        {
            started = true;
            yield break;
        }

        public override System.Collections.IEnumerator OnClose()
        {
            closes++;
            yield break;
        }
    }
}
