/*
 * Changes subscriptions between publishes or from inside a running handler, then checks what the
 * next delivery does. Two results are compared: the number of handlers that Publish reports as
 * called, and the order in which handlers wrote to a shared log. Delivery goes subscriber by
 * subscriber in registry order, and within one subscriber in the order of its subscriptions. A
 * change made during a publish therefore takes effect at once only for subscribers the walk has
 * yet to reach.
 */
using Tellun;

namespace Veko.Tests.Bus;

/// <summary>
/// A topic's delivery order is kept between publishes; these check that every change of the
/// subscriptions is seen by the next publish, and by the publish in progress where it acts at once.
/// Each test publishes once first, so the topic's route is already kept.
/// </summary>
public class RouteCacheTests : BusTest
{
    /// <summary>
    /// Handlers append their names here, so the list shows the delivery order. The test runner
    /// builds a new instance for each test, and a test clears the list itself between its own
    /// phases.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// The pattern is used both for the subscription that is added and for the one that is removed,
    /// so exact topics, families and the bare star must give the same result.
    /// </summary>
    [Theory]
    [InlineData("Park.Notice.Counted")]
    [InlineData("Park.Notice.*")]
    [InlineData("*")]
    public void Changes_to_a_later_subscriber_during_a_publish_reach_the_rest_of_that_publish(string pattern)
    {
        var a = new Subscriber();
        var b = new Subscriber();
        var c = new Subscriber();
        bool change = false;
        // Captured by the handler of a before it has a value; it is filled in below, ahead of the
        // first publish, and read only once change is true.
        SubscribeEventChain? goes = null;
        a.Subscribe("Park.Notice.Counted", () =>
        {
            log.Add("a");
            if (change)
            {
                // The walk is still at a, so b and c lie ahead: the addition to b and the removal
                // from c both count in this same publish.
                b.Subscribe(pattern, () => log.Add("b-added"));
                c.Unsubscribe(goes!);
            }
        });
        b.Subscribe("Park.Notice.Counted", () => log.Add("b"));
        goes = c.Subscribe(pattern, () => log.Add("c-goes"));
        c.Subscribe("Park.Notice.Counted", () => log.Add("c"));

        Assert.Equal(4, Publisher.Publish("Park.Notice.Counted"));
        Assert.Equal(["a", "b", "c-goes", "c"], log);

        change = true;
        log.Clear();
        // The count is 4 again because one handler came and one went: "b-added" runs after the
        // older handler of b, and "c-goes" is missing.
        Assert.Equal(4, Publisher.Publish("Park.Notice.Counted"));
        Assert.Equal(["a", "b", "b-added", "c"], log);
    }

    [Fact]
    public void Changes_to_the_delivering_subscriber_and_to_earlier_ones_wait_for_the_next_publish()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        bool change = false;
        a.Subscribe("t", () => log.Add("a"));
        b.Subscribe("t", () =>
        {
            log.Add("b");
            if (change)
            {
                // Cleared at the first run, or the next publish would add two more handlers and
                // spoil the final count.
                change = false;
                a.Subscribe("t", () => log.Add("a-added")); // already walked
                b.Subscribe("*", () => log.Add("b-added"));  // delivering: queued
            }
        });
        Publisher.Publish("t");

        change = true;
        log.Clear();
        // Still 2 calls, although both additions are already made: a is behind the walk, and b is
        // the one delivering.
        Assert.Equal(2, Publisher.Publish("t"));
        Assert.Equal(["a", "b"], log);

        log.Clear();
        Assert.Equal(4, Publisher.Publish("t"));
        Assert.Equal(["a", "a-added", "b", "b-added"], log);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_between_publishes_changes_what_a_topic_reaches()
    {
        var s = new Subscriber();
        var other = new Subscriber();
        var exact = s.Subscribe("API.Error.TimeOut", () => log.Add("exact"));
        Assert.Equal(1, Publisher.Publish("API.Error.TimeOut"));

        var family = other.Subscribe("API.Error.*", () => log.Add("family"));
        // Subscribed after the family pattern, yet logged before it: the star belongs to s, which
        // registered first, and delivery finishes one subscriber before it starts the next.
        var star = s.Subscribe("*", () => log.Add("star"));
        Assert.Equal(3, Publisher.Publish("API.Error.TimeOut"));

        s.Unsubscribe(exact);
        other.Unsubscribe(family);
        Assert.Equal(1, Publisher.Publish("API.Error.TimeOut"));

        s.Unsubscribe(star);
        Assert.Equal(0, Publisher.Publish("API.Error.TimeOut"));
        Assert.Equal(["exact", "exact", "star", "family", "star"], log); // registry order: s before other
    }

    /// <summary>
    /// Needs three subscribers to show the move: b keeps the middle place while the publish runs,
    /// and only the following publish finds it behind c.
    /// </summary>
    [Fact]
    public void A_subscriber_that_leaves_and_comes_back_during_a_publish_keeps_its_place_until_it_ends()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        var c = new Subscriber();
        bool change = false;
        a.Subscribe("t", () =>
        {
            log.Add("a");
            if (change)
            {
                change = false;
                b.Unsubscribe();                         // its list empties at once
                b.Subscribe("t", () => log.Add("b-new")); // and fills again at once
            }
        });
        b.Subscribe("t", () => log.Add("b"));
        c.Subscribe("t", () => log.Add("c"));
        Publisher.Publish("t");

        // The registry moves b to the end only once the publish has walked everyone.
        change = true;
        log.Clear();
        Publisher.Publish("t");
        Assert.Equal(["a", "b-new", "c"], log);

        log.Clear();
        Publisher.Publish("t");
        Assert.Equal(["a", "c", "b-new"], log);
    }

    /// <summary>
    /// One subscription object is held by both a and b, so its topic list is shared, and taking a
    /// topic off it through one holder takes it off for the other as well.
    /// </summary>
    [Fact]
    public void Removing_a_topic_from_a_subscription_is_seen_by_every_subscriber_holding_it()
    {
        var first = new Subscriber();
        var a = new Subscriber();
        var b = new Subscriber();
        var shared = SubscribeEvent.Create(["Modal.Notice.Open", "Modal.Notice.Closed"], () => log.Add("shared"));
        bool remove = false;
        first.Subscribe("Modal.Notice.Closed", () =>
        {
            if (remove)
            {
                shared.RemoveTopic("Modal.Notice.Closed");
            }
        });
        a.Subscribe(shared);
        b.Subscribe(shared);
        Assert.Equal(2, Publisher.Publish("Modal.Notice.Open"));

        // Unsubscribing by topic through a edits the shared object, so b stops hearing the topic
        // too, and the next publish reaches nobody.
        a.Unsubscribe("Modal.Notice.Open");
        Assert.Equal(0, Publisher.Publish("Modal.Notice.Open"));
        // The three calls are the handler of first, which logs nothing while remove is false, and
        // the shared handler once for a and once for b.
        Assert.Equal(3, Publisher.Publish("Modal.Notice.Closed"));

        // Removed by a handler of an earlier subscriber, in the middle of the publish.
        remove = true;
        // Only the handler of first counts: it strips the topic before the walk reaches a and b.
        // The log stays at four entries, two from the Open publish and two from the earlier Closed
        // one.
        Assert.Equal(1, Publisher.Publish("Modal.Notice.Closed"));
        Assert.Equal(["shared", "shared", "shared", "shared"], log);
    }

    /// <summary>
    /// The pattern sits between two good subscriptions, so the log shows where the walk stops: a
    /// has run, b raises, and c is not reached. The second publish must fail the same way, which
    /// shows that a failed first attempt does not leave behind a route that skips the bad pattern.
    /// </summary>
    [Fact]
    public void A_malformed_pattern_fails_where_the_walk_reaches_it_on_every_publish_unless_muted()
    {
        var a = new Subscriber();
        var b = new Subscriber();
        var c = new Subscriber();
        a.Subscribe("a5", () => log.Add("a"));
        var malformed = b.Subscribe("a[0-8]?", () => log.Add("b"));
        c.Subscribe("a5", () => log.Add("c"));

        Assert.Throws<NotImplementedException>(() => Publisher.Publish("a5"));
        Assert.Throws<NotImplementedException>(() => Publisher.Publish("a5"));
        Assert.Equal(["a", "a"], log);

        // A muted subscription is passed over before its pattern is tested, so nothing raises, and
        // it is not part of the returned count of 2.
        b.Mute(malformed.Event, true);
        log.Clear();
        Assert.Equal(2, Publisher.Publish("a5"));
        Assert.Equal(["a", "c"], log);
    }

    /// <summary>
    /// Sends 10,000 different topics that nobody listens to, then checks that an exact subscription
    /// and a family pattern are both still found.
    /// </summary>
    [Fact]
    public void Topics_published_once_are_forgotten_without_losing_any_subscription()
    {
        var s = new Subscriber();
        s.Subscribe("Main.Notice.Initialized", () => log.Add("exact"));
        s.Subscribe("Friend.*", () => log.Add("family"));
        for (int i = 0; i < 10_000; i++)
        {
            Publisher.Publish($"Unheard.Topic{i}");
        }

        Assert.Equal(1, Publisher.Publish("Main.Notice.Initialized"));
        Assert.Equal(1, Publisher.Publish("Friend.Appeared"));
        Assert.Equal(["exact", "family"], log);
    }

    // A subscription kind of another assembly gets the array form of the arguments.
    private sealed class ArraySubscription(List<MessageArg[]> seen) : ISubscribeEvent
    {
        public bool Muting { get; set; }

        public IReadOnlyList<string> Topics { get; } = ["t"];

        public Action? PostHook { get; set; }

        /// <summary>
        /// Keeps the array itself and not a copy, so that the test can compare the identity of what
        /// two subscriptions were given.
        /// </summary>
        public void Call(string topic, MessageArg[] args) => seen.Add(args);

        /// <summary>
        /// Reports that the list has not become empty, and leaves the topics as they are.
        /// </summary>
        public bool RemoveTopic(string topic) => false;

        public override string ToString() => "array subscription";
    }

    /// <summary>
    /// Places a typed subscription between two that take the array, and puts the second of those on
    /// another subscriber. The array must then be the same object for the whole publish and not one
    /// built per subscriber.
    /// </summary>
    [Fact]
    public void Subscriptions_taking_the_array_form_share_one_array_per_publish()
    {
        var seen = new List<MessageArg[]>();
        var s = new Subscriber();
        s.Subscribe(new ArraySubscription(seen));
        s.Subscribe<int, string>("t", (n, text) => log.Add($"{n}{text}"));
        new Subscriber().Subscribe(new ArraySubscription(seen));

        Assert.Equal(3, Publisher.Publish("t", 4, "x"));

        Assert.Equal(["4x"], log);
        Assert.Equal(2, seen.Count);
        Assert.Same(seen[0], seen[1]);
        Assert.Equal(4, seen[0][0].To<int>());
        Assert.Equal("x", seen[0][1].To<string>());
    }
}
