/*
 * Runs the loading overlay service on a headless host and checks its life from a start request to
 * the overlay's removal. The constructor registers a resource provider that builds the overlay on
 * demand, then starts the topic log and the service. Each test publishes requests, advances host
 * time and reads the logged notices, the service's static flags and the scene. The timings in the
 * tests follow from the state lengths set in the provider.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Tellun;
using Veko.Service;
using Veko.Tests.Service;

namespace Veko.Tests.Services;

/// <summary>
/// The service and the publisher are static, so the shared collection keeps these tests from
/// running in parallel with others in it.
/// </summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class LoadingAnimationServiceTests : IDisposable
{
    private const string Path = "TestLoadingOverlay";
    private readonly OverlayTemplate templates = new();
    private readonly HeadlessHost host;
    private readonly TopicLog log;

    public LoadingAnimationServiceTests()
    {
        host = ServiceHost.Create();
        Engine.Resources.AddProvider(templates);
        log = new TopicLog();
        LoadingAnimationService.StartUp();
    }

    public void Dispose()
    {
        // The service goes down first, while the provider and the host it works with are still
        // there.
        LoadingAnimationService.ShutDown();
        Engine.Resources.RemoveProvider(templates);
        log.Dispose();
        host.Dispose();
    }

    /// <summary>An overlay whose "Starting" takes 0.5 s and "Ending" 0.3 s.</summary>
    private sealed class OverlayTemplate : IResourceProvider
    {
        private GameObject? template;

        public object? Load(string path, Type type)
        {
            // Another path, such as "NoSuchOverlay", gets null here, which is how a missing
            // template is played out.
            if (path != Path || !type.IsAssignableFrom(typeof(GameObject))) return null;
            // A template that has been destroyed tests as false and is built again.
            if (template) return template;
            template = new GameObject("Overlay");
            template.transform.SetParent(Engine.Resources.TemplateRoot.transform, false);
            var animator = template.AddComponent<Animator>();
            animator.states.Add(new AnimatorState { name = "Loop", length = 1, loop = true });
            animator.states.Add(new AnimatorState { name = LoadingAnimationController.StartingState, length = 0.5f, next = "Loop" });
            animator.states.Add(new AnimatorState { name = LoadingAnimationController.EndingState, length = 0.3f });
            template.AddComponent<LoadingAnimationController>();
            return template;
        }
    }

    private static GameObject? Shown => GameObject.Find("Overlay(Clone)") ?? GameObject.Find("Overlay");

    [Fact]
    public void The_overlay_plays_its_start_loops_and_plays_its_end_before_it_goes()
    {
        Publisher.Publish(LoadingAnimation.RequestEnd);  // nothing shown: muted
        Publisher.Publish(LoadingAnimation.RequestStart, Path);
        // 0.3 s is still inside the 0.5 s start state; the next 0.4 s brings the total to 0.7 s,
        // past it and into the loop.
        host.Advance(0.3);
        Assert.Equal(0, log.Count(LoadingAnimation.NoticeStarted));
        Assert.False(LoadingAnimationService.isPlayingLoopAnimation);
        host.Advance(0.4);
        Assert.Equal(1, log.Count(LoadingAnimation.NoticeStarted));
        Assert.True(LoadingAnimationService.isPlayingLoopAnimation);
        Assert.NotNull(Shown);

        Publisher.Publish(LoadingAnimation.RequestStart, Path);  // one at a time
        Publisher.Publish(LoadingAnimation.RequestEnd);
        Assert.False(LoadingAnimationService.isPlayingLoopAnimation);
        // 0.15 s is half of the 0.3 s end state; with the next advance 0.45 s have passed, so the
        // end must have been noticed by then.
        host.Advance(0.15);
        Assert.Equal(0, log.Count(LoadingAnimation.NoticeEnded));
        host.Advance(0.3);
        Assert.Equal((1, 1), (log.Count(LoadingAnimation.NoticeStarted), log.Count(LoadingAnimation.NoticeEnded)));
        // The overlay is looked for one frame after the end notice, which leaves time for its
        // removal.
        host.Step();
        Assert.Null(Shown);
    }

    [Fact]
    public void A_missing_template_shows_nothing_and_a_later_start_still_works()
    {
        Publisher.Publish(LoadingAnimation.RequestStart, "NoSuchOverlay");
        host.Advance(0.2);
        Assert.Equal(0, log.Count(LoadingAnimation.NoticeStarted));
        Publisher.Publish(LoadingAnimation.RequestStart, Path);
        host.Advance(0.7);
        Assert.Equal(1, log.Count(LoadingAnimation.NoticeStarted));
    }

    [Fact]
    public void Shutting_down_takes_a_shown_overlay_with_it()
    {
        Publisher.Publish(LoadingAnimation.RequestStart, Path);
        host.Advance(0.7);
        Assert.NotNull(Shown);
        LoadingAnimationService.ShutDown();
        host.Step();
        Assert.Null(Shown);
        Assert.False(LoadingAnimationService.isAlive);
    }
}
