/*
 * Runs the real BackGroundFrameService on a headless host and checks how bus requests change its
 * camera depth, canvas, panels, touch handling and GameContext.backGroundFrameOn. The constructor
 * builds the host, then the log, then starts the service and waits until it is alive; only then
 * can a test use Frame. Requests take effect inside the Publish call, so state is read straight
 * afterwards, but the finished notices come a frame later and need host.Step(). The later tests
 * cover a shut-down, a replaced engine, and scene changes made by SceneService through the same
 * frame.
 */
using Brennow.Service;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Tests.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the bus, the service and GameContext are static.
/// </summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class BackGroundFrameServiceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly TopicLog log;

    /// <summary>
    /// The flag is cleared before the service starts, so a value left by an earlier test cannot
    /// pass for this service's work.
    /// </summary>
    public BackGroundFrameServiceTests()
    {
        GameContext.backGroundFrameOn = false;
        host = ServiceHost.Create(nameof(Scene.Title), RegisterScenes);
        log = new TopicLog();
        BackGroundFrameService.StartUp();
        // Set-up takes some frames after StartUp returns. The 2 is the limit on the wait, after
        // which the test fails.
        host.RunUntil(() => BackGroundFrameService.isAliveFlag, 2, "frame set up");
    }

    /// <summary>
    /// SceneService is stopped in each case, though only the scene change test starts it. Services
    /// go before the log and host they work with, and the static fields are reset last.
    /// </summary>
    public void Dispose()
    {
        SceneService.ShutDown();
        BackGroundFrameService.ShutDown();
        log.Dispose();
        host.Dispose();
        CompositionRoot.InstallSeams();
        GameContext.backGroundFrameOn = false;
        GameContext.currentScene = Scene.Splash;
    }

    private static void RegisterScenes()
    {
        // Registers each value of the enum, so a scene change can load whichever target a test
        // names.
        foreach (Scene scene in Enum.GetValues<Scene>())
        {
            // Declared inside the loop, so each factory captures its own name and not the last
            // one.
            string name = scene.ToString();
            SceneManager.Register(name, _ => new GameObject(name + " Controller"));
        }
    }

    /// <summary>
    /// Read anew on each use, so after a restart it gives the current instance. It is only usable
    /// while the service is up.
    /// </summary>
    private static BackGroundFrameServiceInstance Frame => BackGroundFrameService.instance!;

    /// <summary>
    /// A panel that does not exist counts as hidden, so tests can ask before it has been made.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeSelf;

    /// <summary>
    /// The frame catches taps only while its canvas's raycaster is enabled.
    /// </summary>
    private static bool TakesTaps => Frame.canvasObj!.GetComponent<GraphicRaycaster>()!.enabled;

    /// <summary>
    /// Each row holds the request, its payload, the notice expected and that notice's first
    /// argument. A null payload means the request is published with no argument, and its notice
    /// carries none either.
    /// </summary>
    public static TheoryData<string, object?, string, object?> Requests => new()
    {
        { "BackGroundFrame.Request.CanvasSetActive", true, "BackGroundFrame.Notice.CanvasSetActiveFinished", true },
        { "BackGroundFrame.Request.CanvasSetActive", false, "BackGroundFrame.Notice.CanvasSetActiveFinished", false },
        { "BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal, "BackGroundFrame.Notice.DepthFrontFinished", FrontType.LoadingNormal },
        { "BackGroundFrame.Request.DepthFront", FrontType.LoadingToWumoTalk, "BackGroundFrame.Notice.DepthFrontFinished", FrontType.LoadingToWumoTalk },
        { "BackGroundFrame.Request.DepthZero", null, "BackGroundFrame.Notice.DepthZeroFinished", null },
        { "BackGroundFrame.Request.DepthBack", null, "BackGroundFrame.Notice.DepthBackFinished", null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_answered_one_frame_later_with_its_payload(string request, object? payload, string notice, object? answer)
    {
        int frame = Time.frameCount;
        // The boxed payload is turned back into a bool or FrontType, so it is published under its
        // real type as a game caller would do it.
        if (payload is null) Publisher.Publish(request);
        else if (payload is bool b) Publisher.Publish(request, b);
        else Publisher.Publish(request, (FrontType)payload);
        // Nothing may be answered within the Publish call itself; a request made in frame 7 is
        // answered in frame 8.
        Assert.Equal(0, log.Count(notice));

        host.Step();
        var answered = Assert.Single(log.Of(notice));
        Assert.Equal(frame + 1, answered.Frame);
        Assert.Equal(answer, answered.Arg1);
    }

    [Fact]
    public void Set_up_makes_a_hidden_camera_and_canvas_drawn_by_it()
    {
        Assert.Equal("BackGround Camera", Frame.cameraObj!.name);
        Assert.Equal("BackGround Canvas", Frame.canvasObj!.name);
        Assert.False(Frame.cameraObj.activeSelf);
        Assert.False(Frame.canvasObj.activeSelf);
        // The canvas must be drawn by the frame's own camera, otherwise changing that camera's
        // depth would not move the panels.
        Assert.Same(Frame.cameraObj.GetComponent<Engine.Rendering.Camera>(), Frame.canvasObj.GetComponent<Canvas>()!.worldCamera);
        Assert.NotNull(Frame.frameObj);
        Assert.NotNull(GameObject.Find("BackGroundFrameServiceInstance__"));

        Publisher.Publish("BackGroundFrame.Request.CanvasSetActive", true);
        // No step is run in between: one request switches camera and canvas together, at once.
        Assert.True(Frame.cameraObj.activeSelf && Frame.canvasObj.activeSelf);
        Assert.Equal(1f, Frame.canvasObj.GetComponent<Canvas>()!.planeDistance);
        Publisher.Publish("BackGroundFrame.Request.SetPlaneDistance", 0f);
        Assert.Equal(0f, Frame.canvasObj.GetComponent<Canvas>()!.planeDistance);
    }

    [Fact]
    public void Front_level_and_back_set_depth_panels_touches_and_the_context_flag()
    {
        // The three depths checked here are 2 for front, 0 for level and -1 for back. The context
        // flag and touches are on for front and level, and off for back.
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingToWumoTalk);
        Assert.Equal(2f, Frame.cameraDepth);
        Assert.True(Shown(Frame.ro3Obj) && Shown(Frame.wumoIconObj) && TakesTaps && GameContext.backGroundFrameOn);
        Assert.False(Shown(Frame.downloadObj));

        // Back leaves the conversation icon as it was.
        Publisher.Publish("BackGroundFrame.Request.DepthBack");
        Assert.Equal(-1f, Frame.cameraDepth);
        Assert.False(Shown(Frame.ro3Obj) || TakesTaps || GameContext.backGroundFrameOn);
        Assert.True(Shown(Frame.wumoIconObj));

        // Level hides the icon but keeps touches on the frame.
        Publisher.Publish("BackGroundFrame.Request.DepthZero");
        Assert.Equal(0f, Frame.cameraDepth);
        Assert.False(Shown(Frame.wumoIconObj) || Shown(Frame.ro3Obj));
        Assert.True(TakesTaps && GameContext.backGroundFrameOn);

        // The same front request with another type must hide the icon that the first one showed.
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingToWumoTalk);
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        Assert.False(Shown(Frame.wumoIconObj));
        host.Step();
        // No frame has run until now, so the three front requests of this test are all answered in
        // this single step, in order and each with its own type.
        Assert.Equal([FrontType.LoadingToWumoTalk, FrontType.LoadingToWumoTalk, FrontType.LoadingNormal],
            log.Of("BackGroundFrame.Notice.DepthFrontFinished").Select(e => (FrontType)e.Arg1!).ToArray());
    }

    /// <summary>
    /// The bar is 385 wide when full, so 0.123 gives 0.123 × 385 = 47.355 and 0.5 gives 192.5. The
    /// text uses the full-width percent sign.
    /// </summary>
    [Theory]
    [InlineData(0.123f, "12.3％", 47.355f)]
    [InlineData(0.5f, "50.0％", 192.5f)]
    [InlineData(1f, "100.0％", 385f)]
    public void Progress_shows_percent_with_one_decimal_and_a_bar_of_its_share(float per, string text, float width)
    {
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", per);
        Assert.True(Shown(Frame.downloadObj) && Shown(Frame.ro3Obj) && GameContext.backGroundFrameOn);
        Assert.Equal(text, Frame.downloadObj!.transform.Find("TextPercent")!.GetComponent<Text>()!.text);
        var bar = (RectTransform)Frame.downloadObj.transform.Find("Bar/Value")!;
        // Compared to three decimals, since the width is a product of floats.
        Assert.Equal(width, bar.sizeDelta.X, 3);
        Assert.Equal(24f, bar.sizeDelta.Y);

        // A front request while the bar is shown must leave it up; the same request after
        // ProgressBarOff must not bring it back.
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        Assert.True(Shown(Frame.downloadObj));
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        Assert.False(Shown(Frame.downloadObj) || Shown(Frame.ro3Obj) || Frame.progressBarOn);
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        Assert.False(Shown(Frame.downloadObj));
    }

    /// <summary>
    /// The bar forces the context flag on while it is shown, and ProgressBarOff returns it to what
    /// the last depth request set. With no depth request at all that is false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("BackGroundFrame.Request.DepthBack", false)]
    [InlineData("BackGroundFrame.Request.DepthZero", true)]
    [InlineData("BackGroundFrame.Request.DepthFront", true)]
    public void After_the_progress_bar_the_context_flag_is_as_the_last_depth_request_left_it(string? depth, bool frameOn)
    {
        // Only the front request needs a payload.
        if (depth == "BackGroundFrame.Request.DepthFront") Publisher.Publish(depth, FrontType.LoadingNormal);
        else if (depth is not null) Publisher.Publish(depth);

        // Quarters are exact in binary, so the loop runs four times and its last step is exactly
        // 1.
        for (float per = 0.25f; per <= 1f; per += 0.25f)
        {
            Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", per);
            Assert.True(GameContext.backGroundFrameOn);
            host.Step();
        }
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        Assert.Equal(frameOn, GameContext.backGroundFrameOn);

        // A second off changes nothing; a back request while the bar is shown is the last word.
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        Assert.Equal(frameOn, GameContext.backGroundFrameOn);
        Publisher.Publish("BackGroundFrame.Request.DepthZero");
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", 0.5f);
        Publisher.Publish("BackGroundFrame.Request.DepthBack");
        // A further progress step turns the flag on again but must not count as a depth request:
        // the earlier DepthZero would give true, yet the later DepthBack decides and the result is
        // false.
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", 0.6f);
        Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        Assert.False(GameContext.backGroundFrameOn);
    }

    [Fact]
    public void Icon_and_robot_requests_act_at_once_and_a_back_request_without_camera_is_not_answered()
    {
        Publisher.Publish("BackGroundFrame.Request.WumoIconActive", true);
        Publisher.Publish("BackGroundFrame.Request.Ro3Active", true);
        Assert.True(Shown(Frame.wumoIconObj) && Shown(Frame.ro3Obj));

        // The camera is destroyed behind the service's back, and a step lets the destruction
        // happen before the request is made.
        Engine.Object.Destroy(Frame.cameraObj!);
        host.Step();
        Publisher.Publish("BackGroundFrame.Request.DepthBack");
        // Three frames is more than the single frame an answer takes, so a count of 0 is a real
        // silence.
        host.Step(3);
        Assert.Equal(0, log.Count("BackGroundFrame.Notice.DepthBackFinished"));
    }

    [Fact]
    public void Shut_down_destroys_camera_and_canvas_and_requests_then_go_unanswered()
    {
        // Kept in a local because Frame may no longer lead to it once the service is shut down.
        GameObject camera = Frame.cameraObj!;
        BackGroundFrameService.ShutDown();
        Assert.False(BackGroundFrameService.isAliveFlag);
        host.Step();
        // The reference itself is not null; a destroyed object converts to false, which is what
        // this checks.
        Assert.False(camera);
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        host.Step(2);
        Assert.Equal(0, log.Count("BackGroundFrame.Notice.DepthFrontFinished"));

        BackGroundFrameService.StartUp();
        host.RunUntil(() => BackGroundFrameService.isAliveFlag, 2);
        Publisher.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        host.Step();
        // A total of 1 also proves that the request made during the shut-down was not kept and
        // answered late.
        Assert.Equal(1, log.Count("BackGroundFrame.Notice.DepthFrontFinished"));
    }

    [Fact]
    public void A_frame_lost_with_its_engine_is_set_up_again_before_it_counts_as_alive()
    {
        Assert.True(BackGroundFrameService.isAliveFlag);
        // It is disposed at the end of the test, before Dispose clears away the first host.
        using var next = ServiceHost.Create(nameof(Scene.Title), RegisterScenes);  // the engine starts over without a shut-down
        using var nextLog = new TopicLog();
        BackGroundFrameService.StartUp();
        // StartUp must notice that the old frame belongs to a lost engine, so the flag drops to
        // false until the new set-up has run its frames.
        Assert.False(BackGroundFrameService.isAliveFlag);
        next.RunUntil(() => BackGroundFrameService.isAliveFlag, 2, "frame set up");
        Publisher.Publish("BackGroundFrame.Request.DepthBack");
        next.Step();
        Assert.Equal(1, nextLog.Count("BackGroundFrame.Notice.DepthBackFinished"));
    }

    /// <summary>
    /// After a change to Main the frame stays at the front depth of 2; the opening movie and the
    /// conversation end with it at the back.
    /// </summary>
    [Theory]
    [InlineData(Scene.OpeningMovie, -1f)]
    [InlineData(Scene.Main, 2f)]
    [InlineData(Scene.WumoTalk, -1f)]
    public void The_scene_service_changes_scenes_through_the_real_frame(Scene target, float depthAfter)
    {
        SceneService.StartUp();
        Publisher.Publish("Scene.Request.Change", target);
        host.RunUntil(() => log.Count("Scene.Notice.ChangeCompleted") == 1, 5, "change through the frame");

        Assert.Equal(target.ToString(), SceneService.nowScene);
        Assert.Equal(depthAfter, Frame.cameraDepth);
        if (target == Scene.WumoTalk)
        {
            // The conversation switches the canvas off altogether, so leaving it must switch the
            // canvas on again, or the next loading screen would not be seen.
            Assert.False(Frame.canvasObj!.activeSelf);
            Publisher.Publish("Scene.Request.Change", Scene.Main);
            // The log counts from the start of the test, so the second change is complete at 2.
            host.RunUntil(() => log.Count("Scene.Notice.ChangeCompleted") == 2, 5, "leave the conversation");
            Assert.True(Frame.canvasObj.activeSelf);
        }
    }
}
