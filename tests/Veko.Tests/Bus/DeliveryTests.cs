/*
 * Pins down the order and timing rules of bus delivery, using bare Subscriber objects without an
 * engine host. Publisher.Publish walks the registered Subscribers in order, calls each one's
 * matching handlers in subscription order and returns the number of calls. A change to a
 * Subscriber that is delivering waits until its outermost delivery ends, and a new registry entry
 * waits for the outermost publish. The handlers write to the shared log, so the tests can compare
 * exact call order, also for nested publishes, errors, mutes and removals.
 */
using Tellun;

namespace Veko.Tests.Bus;

public class DeliveryTests : BusTest
{
    private readonly List<string> log = new();

    [Fact]
    public void Changes_during_a_delivery_take_effect_after_it_and_nested_publishes_run_at_once()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        var late = new Subscriber();
        // Lets only the first run make changes; otherwise the second publish would add the
        // handlers again.
        bool first = true;
        int innerCount = -1;
        // Declared before the handler that captures it and assigned after, which works because the
        // handler runs only at Publish.
        SubscribeEventChain? a2 = null;

        a.Subscribe("go", () =>
        {
            log.Add("a1");
            if (!first)
            {
                return;
            }
            first = false;
            a.Subscribe("go", () => log.Add("a3"));      // same Subscriber: queued, not called now
            a.Unsubscribe(a2!);                           // same Subscriber: queued, a2 still called now
            b.Subscribe("go", () => log.Add("b2"));      // B is not delivering: acts at once
            late.Subscribe(["go", "inner"], () => log.Add("late")); // registry entry waits for the publish to end
            innerCount = Publisher.Publish("inner");
            log.Add("inner returned");
        });
        a2 = a.Subscribe("go", () => log.Add("a2"));
        a.Subscribe("inner", () => log.Add("a-inner"));
        b.Subscribe("go", () => log.Add("b1"));
        b.Subscribe("inner", () => log.Add("b-inner"));

        int count = Publisher.Publish("go");

        Assert.Equal(["a1", "a-inner", "b-inner", "inner returned", "a2", "b1", "b2"], log);
        // Counts a1, a2, b1 and b2. The two calls of the nested "inner" publish belong to
        // innerCount alone.
        Assert.Equal(4, count);
        Assert.Equal(2, innerCount);

        log.Clear();
        // The queued changes now hold: a3 has replaced a2, and late has joined the registry behind
        // b, which gives a1, a3, b1, b2 and late.
        Assert.Equal(5, Publisher.Publish("go"));
        Assert.Equal(["a1", "a3", "b1", "b2", "late"], log);
    }

    [Fact]
    public void A_handler_publishing_its_own_topic_is_called_again_inside_itself()
    {
        var s = new Subscriber();
        int depth = 0;
        s.Subscribe("loop", () =>
        {
            log.Add($"enter {depth}");
            // The bus does not stop re-entry, so this condition is what ends the recursion: depth
            // is 0 in the outer call and 1 in the nested one.
            if (depth++ == 0)
            {
                Publisher.Publish("loop");
            }
            log.Add("leave");
        });

        Publisher.Publish("loop");

        Assert.Equal(["enter 0", "enter 1", "leave", "leave"], log);
    }

    [Fact]
    public void One_shot_subscription_ends_when_the_outermost_delivery_of_its_subscriber_ends()
    {
        var s = new Subscriber();
        int calls = 0;
        s.Subscribe("answer", () =>
        {
            calls++;
            if (calls == 1)
            {
                Publisher.Publish("answer"); // nested, before any removal was asked for
            }
        }).Once();
        s.Subscribe("other", () => Publisher.Publish("answer")); // later in the same delivery of s

        Publisher.Publish("answer");
        // One outer and one nested call. The removal waits for the outermost delivery, so the
        // nested publish still finds the handler.
        Assert.Equal(2, calls);

        Publisher.Publish("other");
        Assert.Equal(2, calls);
        // Only the "other" subscription is left; its publish of "answer" reached nobody.
        Assert.Equal(1, LiveSubscriptions);
    }

    [Fact]
    public void One_shot_still_runs_for_a_matching_publish_later_in_the_same_delivery()
    {
        var s = new Subscriber();
        int calls = 0;
        s.Subscribe("*", () => calls++).Once();
        s.Subscribe("go", () => Publisher.Publish("again"));

        Publisher.Publish("go");

        // "*" matches "go" first and then "again", which the second handler publishes while s is
        // still delivering. The removal asked for after the first call has not yet been applied.
        Assert.Equal(2, calls);
        Assert.Equal(1, LiveSubscriptions);
    }

    [Fact]
    public void A_handler_can_make_its_own_chain_one_shot()
    {
        var s = new Subscriber();
        int calls = 0;
        SubscribeEventChain? chain = null;
        chain = s.Subscribe("t", () =>
        {
            calls++;
            // Calling Once during the chain's own call still counts for that call, so the handler
            // is gone before the second publish.
            chain!.Once();
        });

        Publisher.Publish("t");
        Publisher.Publish("t");

        Assert.Equal(1, calls);
        Assert.Equal(0, LiveSubscriptions);
    }

    [Fact]
    public void A_handler_error_reaches_the_publisher_stops_the_delivery_and_leaves_the_bus_usable()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        bool fail = true;
        a.Subscribe("t", () =>
        {
            log.Add("a1");
            a.Subscribe("t", () => log.Add("a-added")); // asked for before the error
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        }).Once();
        a.Subscribe("t", () => log.Add("a2"));
        b.Subscribe("t", () => log.Add("b1"));

        var error = Assert.Throws<InvalidOperationException>(() => Publisher.Publish("t"));
        Assert.Equal("boom", error.Message);
        // The error ends the whole publish: neither a2 in the same Subscriber nor b1 in the next
        // one is called.
        Assert.Equal(["a1"], log);

        // Both scopes closed: a change now acts at once, and the one-shot handler is still there.
        fail = false;
        log.Clear();
        var c = new Subscriber();
        c.Subscribe("t", () => log.Add("c1"));
        // a1, a2, a-added, b1 and c1 make 5. The change queued before the error was still applied,
        // and the failed call did not use up the one-shot. This time a1 returns normally, so it is
        // removed afterwards.
        Assert.Equal(5, Publisher.Publish("t"));
        Assert.Equal(["a1", "a2", "a-added", "b1", "c1"], log);

        log.Clear();
        Publisher.Publish("t");
        Assert.DoesNotContain("a1", log);
    }

    [Fact]
    public void A_malformed_pattern_fails_the_publish_that_walks_into_it()
    {
        var s = new Subscriber();
        // Subscribe accepts the pattern; it is read only while matching. "a5" gets past the
        // leading "a" and meets the unsupported part, while "b" fails on the first character and
        // so simply does not match.
        s.Subscribe("a[0-8]?", () => { });

        Assert.Throws<NotImplementedException>(() => Publisher.Publish("a5"));
        Assert.Equal(0, Publisher.Publish("b"));
    }

    [Fact]
    public void Delivery_follows_registry_order_then_subscription_order_and_counts_calls()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        var c = new Subscriber();
        a.Subscribe("API.Error.TimeOut", () => log.Add("a1"));
        // Both patterns match the topic, but a subscription is called at most once per publish, so
        // it adds 1 to the count.
        b.Subscribe(["*", "API.Error.*"], () => log.Add("b-once"));
        c.Subscribe("API.Error.*", () => log.Add("c1"));
        a.Subscribe("API.*", () => log.Add("a2"));
        var muted = c.Subscribe("*", () => log.Add("c-muted"));
        c.Mute(muted.Event, true);

        Assert.Equal(4, Publisher.Publish("API.Error.TimeOut"));
        // a2 comes before b-once although it was subscribed later, because a Subscriber's handlers
        // all run before the next Subscriber's turn.
        Assert.Equal(["a1", "a2", "b-once", "c1"], log);

        // Leaving and coming back puts a Subscriber at the end.
        a.Unsubscribe();
        a.Subscribe("API.Error.TimeOut", () => log.Add("a-back"));
        log.Clear();
        Publisher.Publish("API.Error.TimeOut");
        Assert.Equal(["b-once", "c1", "a-back"], log);

        // Only b's "*" matches: c's muted "*" is neither called nor counted.
        Assert.Equal(1, Publisher.Publish("Nobody.Listens"));
    }

    [Fact]
    public void A_subscriber_first_subscribing_during_a_publish_gets_nothing_of_it()
    {
        var a = new Subscriber();
        var newcomer = new Subscriber();
        a.Subscribe("go", () =>
        {
            newcomer.Subscribe("*", () => log.Add("newcomer"));
            Publisher.Publish("nested");
        });

        Publisher.Publish("go");
        // Not even the nested publish reaches the newcomer, although its "*" would match: it
        // enters the registry only when the outer publish ends.
        Assert.Empty(log);

        Publisher.Publish("after");
        Assert.Equal(["newcomer"], log);
    }

    [Fact]
    public void Queued_mute_by_topic_also_reaches_subscriptions_queued_before_it()
    {
        var s = new Subscriber();
        s.Subscribe("go", () =>
        {
            s.Subscribe("Modal.Notice.Closed", () => log.Add("closed"));
            // Queued changes are applied in the order they were asked for, so the subscription
            // exists by the time the mute looks for matches.
            s.Mute("Modal.Notice.Closed", true);
        });

        Publisher.Publish("go");
        Publisher.Publish("Modal.Notice.Closed");
        Assert.Empty(log);

        s.Unmute("Modal.Notice.Closed");
        Publisher.Publish("Modal.Notice.Closed");
        Assert.Equal(["closed"], log);
    }

    [Fact]
    public void Mute_by_topic_treats_the_given_topic_as_input_and_mutes_whole_subscriptions()
    {
        var s = new Subscriber();
        s.Subscribe("*", () => log.Add("star"));
        s.Subscribe("Main.Request.ShowUI", () => log.Add("exact"));
        s.Subscribe(["Audio.*", "Modal.Notice.Open"], () => log.Add("two"));

        s.Mute("*", true); // matches only patterns that match the text "*"
        Publisher.Publish("Main.Request.ShowUI");
        Assert.Equal(["exact"], log);

        // One matching pattern mutes the whole subscription, so "Audio.Play" is silent too, though
        // its own pattern was not named.
        s.Mute("Modal.Notice.Open", true);
        log.Clear();
        Publisher.Publish("Audio.Play");
        Assert.Empty(log);

        // Without a topic, Unmute lifts the mutes on both subscriptions at once.
        s.Unmute();
        Publisher.Publish("Audio.Play");
        Assert.Equal(["star", "two"], log);
    }

    [Fact]
    public void Unsubscribe_by_topic_removes_exact_strings_only()
    {
        var s = new Subscriber();
        s.Subscribe("API.Error.TimeOut", () => log.Add("timeout"));
        s.Subscribe(["Modal.Notice.Open", "Modal.Notice.Closed"], () => log.Add("modal"));

        // Compared as plain text, "API.Error.*" equals no subscribed topic and removes nothing.
        s.Unsubscribe("API.Error.*");
        // Takes one topic from the pair; the subscription lives on for "Modal.Notice.Closed", so
        // "modal" is logged once and two subscriptions remain.
        s.Unsubscribe("Modal.Notice.Open");
        Publisher.Publish("API.Error.TimeOut");
        Publisher.Publish("Modal.Notice.Open");
        Publisher.Publish("Modal.Notice.Closed");
        Assert.Equal(["timeout", "modal"], log);
        Assert.Equal(2, LiveSubscriptions);

        s.Unsubscribe("Modal.Notice.Closed");
        s.Unsubscribe("API.Error.TimeOut");
        Assert.Equal(0, LiveSubscriptions);
        // Targeted removals keep the Subscriber registered.
        Assert.Contains(s, Deliver.Instance.Subscribers);
    }

    [Fact]
    public void The_same_subscription_added_twice_is_called_twice_and_removed_at_once()
    {
        var s = new Subscriber();
        var se = SubscribeEvent.Create("t", () => log.Add("x"));
        s.Subscribe(se);
        s.Subscribe(se);

        Assert.Equal(2, Publisher.Publish("t"));
        // One call removes both entries, as they hold the same SubscribeEvent.
        s.Unsubscribe(se);
        Assert.Equal(0, Publisher.Publish("t"));
    }

    [Fact]
    public void Call_delivers_to_one_subscriber_and_dispose_leaves_the_registry()
    {
        var s = new Subscriber();
        var other = new Subscriber();
        s.Subscribe<string, int>("t", (text, n) => log.Add($"{text}{n}"));
        other.Subscribe("t", () => log.Add("other"));

        // Call goes straight to s, so the handler of other for the same topic does not run and the
        // count is 1.
        Assert.Equal(1, s.Call("t", "x", 1));
        Assert.Equal(["x1"], log);

        s.Dispose();
        other.Dispose();
        Assert.Empty(Deliver.Instance.Subscribers);
        Assert.Equal(0, Publisher.Publish("t"));
    }
}
