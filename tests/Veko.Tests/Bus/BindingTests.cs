/*
 * Checks how components bind to the message bus: subscribing, muting, publishing, starting
 * routines and waiting for messages. Components of one game object share a single Subscriber, kept
 * by a TellunSubscriberHost that is added on first need, and the subscriptions end when that host
 * or its object is destroyed. Publishing runs handlers at once, while destruction, routines and
 * waits move on only when the HeadlessHost steps. So the tests publish, look at the log, step the
 * host and look again.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Tellun;

namespace Veko.Tests.Bus;

public sealed class BindingTests : BusTest, IDisposable
{
    /// <summary>
    /// C# runs field initializers before the base constructor, so the host already exists when
    /// BusTest empties the registry.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private sealed class Part : Behaviour
    {
    }

    private static (GameObject Go, Part A, Part B) TwoParts()
    {
        var go = new GameObject("screen");
        return (go, go.AddComponent<Part>(), go.AddComponent<Part>());
    }

    [Fact]
    public void Destroying_the_object_ends_the_subscriptions_of_all_its_components()
    {
        var (go, a, b) = TwoParts();
        a.Subscribe("Main.Request.ShowUI", () => log.Add("a"));
        // Two topics in one call make one subscription, so the live count below is 2 and not 3.
        b.Subscribe<int>(["Main.Request.ShowUI", "Other"], n => log.Add("b"));
        Assert.Same(a.GetSubscriber(), b.GetSubscriber());
        Assert.Single(go.GetComponents<TellunSubscriberHost>());
        Assert.Equal(2, LiveSubscriptions);

        // Destroy takes effect during the next step, so the checks have to come after host.Step.
        Engine.Object.Destroy(go);
        host.Step();

        Assert.Equal(0, LiveSubscriptions);
        Assert.Empty(Deliver.Instance.Subscribers);
        Assert.Equal(0, Publisher.Publish("Main.Request.ShowUI"));
        Assert.Empty(log);
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_gets_no_more_deliveries()
    {
        var go = new GameObject("template");
        // The object is switched off before the component is added, so the component is never
        // active. Cleanup must therefore work without the component ever having been enabled.
        go.SetActive(false);
        go.AddComponent<Part>().Subscribe("t", () => log.Add("dead"));

        Engine.Object.Destroy(go);
        host.Step();

        Assert.Equal(0, Publisher.Publish("t"));
        Assert.Empty(log);
        Assert.Equal(0, LiveSubscriptions);
        Assert.Empty(Deliver.Instance.Subscribers);
    }

    [Fact]
    public void Components_of_one_object_share_unsubscribe_and_mute()
    {
        var (_, a, b) = TwoParts();
        a.Subscribe("Modal.Notice.Closed", () => log.Add("a"));
        b.Subscribe("Modal.Notice.*", () => log.Add("b"));

        // The mute goes through a but also silences b's "Modal.Notice.*", because both use one
        // Subscriber and the topic matches that pattern. For the same reason b can lift the mute
        // and remove both subscriptions.
        a.Mute("Modal.Notice.Closed");
        Publisher.Publish("Modal.Notice.Closed");
        Assert.Empty(log);

        b.Unmute("Modal.Notice.Closed");
        Publisher.Publish("Modal.Notice.Closed");
        Assert.Equal(["a", "b"], log);

        b.Unsubscribe();
        Assert.Equal(0, LiveSubscriptions);
        Assert.Empty(Deliver.Instance.Subscribers);
    }

    [Fact]
    public void Destroying_only_the_host_drops_the_subscriptions_and_a_new_host_starts_empty()
    {
        var (go, a, _) = TwoParts();
        a.Subscribe("t", () => log.Add("a"));
        var first = a.GetSubscriber();

        Engine.Object.Destroy(go.GetComponent<TellunSubscriberHost>());
        host.Step();
        Assert.Equal(0, LiveSubscriptions);

        // Asking again creates a new host with a new Subscriber; the old handler for "t" does not
        // move over, so Call reaches 0 handlers.
        var second = a.GetSubscriber();
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Call("t"));
    }

    [Fact]
    public void Publishing_through_a_component_reaches_everyone_and_adds_no_host()
    {
        var (go, a, _) = TwoParts();
        var other = new GameObject("other").AddComponent<Part>();
        other.Subscribe<string>("Audio.Request.SE.Play", name => log.Add(name));
        var sender = new GameObject("sender").AddComponent<Part>();

        sender.Publish("Audio.Request.SE.Play", "se01");

        Assert.Equal(["se01"], log);
        // Only subscribing needs a host, so neither the sender nor the idle object has been given
        // one.
        Assert.Null(sender.GetComponent<TellunSubscriberHost>());
        Assert.Null(go.GetComponent<TellunSubscriberHost>());
        _ = a;
    }

    [Fact]
    public void Publisher_host_publishes_its_topic()
    {
        var button = new GameObject("button").AddComponent<TellunPublisherHost>();
        Publisher.Publish("none");
        var listener = new GameObject("l").AddComponent<Part>();
        listener.Subscribe("Main.Request.ShowUI", () => log.Add("shown"));

        button.Publish("Main.Request.ShowUI");

        Assert.Equal(["shown"], log);
    }

    [Fact]
    public void Each_delivery_starts_a_new_run_of_the_routine()
    {
        var part = new GameObject("p").AddComponent<Part>();
        IEnumerator Run(int n)
        {
            log.Add($"start {n}");
            yield return null;
            log.Add($"end {n}");
        }
        part.SubscribeAndStartRoutine<int>("Go", Run);

        Publisher.Publish("Go", 1);
        Publisher.Publish("Go", 2);
        // Each routine runs up to its first yield inside Publish. The second message does not stop
        // the first run, so both are waiting when the host steps and both finish in the order they
        // started.
        Assert.Equal(["start 1", "start 2"], log);

        host.Step();
        Assert.Equal(["start 1", "start 2", "end 1", "end 2"], log);
    }

    [Fact]
    public void Wait_ends_at_the_step_after_the_message_and_leaves_no_subscription()
    {
        var part = new GameObject("p").AddComponent<Part>();
        // A limit of 0 means no time limit. The subscription exists as soon as the call returns,
        // before any step.
        var wait = part.WaitForMessage("Modal.Notice.Closed", 0);
        Assert.Equal(1, LiveSubscriptions);

        host.Step(5);
        Assert.True(wait.IsRunning);

        Publisher.Publish("Modal.Notice.Closed");
        // A second message before the step changes nothing, as the flag is already set.
        Publisher.Publish("Modal.Notice.Closed");
        Assert.True(wait.IsRunning); // a delivery only sets the flag

        host.Step();
        Assert.True(wait.IsDone);
        Assert.Equal(0, LiveSubscriptions);
    }

    [Fact]
    public void Wait_without_a_time_limit_never_times_out()
    {
        var part = new GameObject("p").AddComponent<Part>();
        // One message on either topic is enough to end the wait.
        var wait = part.WaitForMessage(["A.Notice.X", "B.Notice.Y"], 0);

        host.Advance(120);
        Assert.True(wait.IsRunning);

        Publisher.Publish("B.Notice.Y");
        host.Step();
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Wait_times_out_on_scaled_game_time()
    {
        var part = new GameObject("p").AddComponent<Part>();
        host.Step();
        Time.timeScale = 0.5f;
        host.Step();
        double start = Time.timeAsDouble;
        var wait = part.WaitForMessage("Never", 2f);

        // Two game seconds at half speed take four seconds of the host's clock.
        host.Advance(3.9);
        Assert.True(wait.IsRunning);
        host.RunUntil(() => wait.IsDone, 1);

        double waited = Time.timeAsDouble - start;
        // The wait can end only on a frame, so it may overrun by up to one frame of scaled time;
        // 1e-6 allows for rounding.
        Assert.InRange(waited, 2 - 1e-6, 2 + host.FrameSeconds * 0.5 + 1e-6);
        Assert.Equal(0, LiveSubscriptions);
    }

    private sealed class PublishThenWait : Behaviour
    {
        public Engine.Routine? Wait;

        protected override void Update()
        {
            // Without this check each frame would publish again, and that message would end the
            // wait under test.
            if (Wait is not null)
            {
                return;
            }
            // Same frame, before the wait starts: not seen by it.
            Publisher.Publish("Main.Notice.Initialized");
            Wait = this.WaitForMessage("Main.Notice.Initialized", 0);
        }
    }

    [Fact]
    public void Wait_does_not_see_a_publish_made_earlier_in_the_same_frame()
    {
        var waiter = new GameObject("w").AddComponent<PublishThenWait>();
        host.Step(3);
        Assert.NotNull(waiter.Wait);
        Assert.True(waiter.Wait.IsRunning);

        Publisher.Publish("Main.Notice.Initialized");
        host.Step();
        Assert.True(waiter.Wait.IsDone);
    }

    [Fact]
    public void A_routine_waits_for_the_handle_of_the_wait()
    {
        var part = new GameObject("p").AddComponent<Part>();
        IEnumerator Flow()
        {
            Publisher.Publish("Modal.Request.Open", "TermsModal");
            yield return part.WaitForMessage("Modal.Notice.Closed", 0);
            log.Add("closed");
        }
        var other = new GameObject("modal service").AddComponent<Part>();
        // The listener has to be in place before StartRoutine, since Flow publishes its request
        // before its first yield.
        other.Subscribe<string>("Modal.Request.Open", name => log.Add(name));

        part.StartRoutine(Flow());
        host.Step(2);
        Assert.Equal(["TermsModal"], log);

        Publisher.Publish("Modal.Notice.Closed");
        // Two steps leave time for the wait to end and for Flow to resume after it.
        host.Step(2);
        Assert.Equal(["TermsModal", "closed"], log);
    }
}
