/*
 * Checks a single subscription object, its topics, its text form and its direct call, and then the
 * one-shot behaviour seen through a publisher. A call runs the handler first and the post hooks
 * after it. Once relies on that order: its removal happens only when the handler has returned
 * normally.
 */
using Tellun;

namespace Veko.Tests.Bus;

public class SubscriptionTests : BusTest
{
    /// <summary>
    /// The result tells whether this removal emptied the list, so a list that was empty from the
    /// start gives false. Comparison is by exact text: "API.Error.TimeOut" does not take
    /// "API.Error.*" away. Of "a", "b", "a" only the first "a" goes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "a" }, "a", new[] { "b", "a" }, false)]
    [InlineData(new[] { "a" }, "a", new string[0], true)]
    [InlineData(new[] { "b" }, "a", new[] { "b" }, false)]
    [InlineData(new string[0], "a", new string[0], false)]
    [InlineData(new[] { "API.Error.*" }, "API.Error.TimeOut", new[] { "API.Error.*" }, false)]
    public void RemoveTopic_drops_the_first_exact_string(string[] topics, string remove, string[] left, bool empty)
    {
        var se = SubscribeEvent.Create(topics, () => { });
        // Taken before the removal, so the last assertion can show that RemoveTopic installs a new
        // list and leaves this one as it was.
        var before = se.Topics;

        Assert.Equal(empty, se.RemoveTopic(remove));
        Assert.Equal(left, se.Topics);
        Assert.Equal(topics, before); // an installed list is never edited
    }

    /// <summary>
    /// Argument types appear with their full names, and a handler that also receives the topic
    /// prints the same way, without listing the topic as an argument.
    /// </summary>
    [Fact]
    public void ToString_names_the_topics_and_argument_types()
    {
        string[] topics = ["a", "b"];
        Assert.Equal("SubscribeEvent Topic: a,b", SubscribeEvent.Create(topics, () => { }).ToString());
        Assert.Equal("SubscribeEvent Topic: a,b", SubscribeEventWithTopic.Create(topics, _ => { }).ToString());
        Assert.Equal("SubscribeEvent<System.Int32> Topic: a", SubscribeEvent.Create<int>("a", _ => { }).ToString());
        Assert.Equal(
            "SubscribeEvent<System.Int64,System.String,System.Object> Topic: a,b",
            SubscribeEventWithTopic.Create<long, string, object>(topics, (_, _, _, _) => { }).ToString());
        Assert.Equal("SubscribeEvent Topic: ", SubscribeEvent.Create(Array.Empty<string>(), () => { }).ToString());
    }

    [Fact]
    public void The_topic_list_is_copied_at_construction()
    {
        var topics = new List<string> { "a" };
        var se = SubscribeEvent.Create(topics, () => { });
        topics[0] = "changed";
        Assert.Equal(["a"], se.Topics);
    }

    /// <summary>
    /// Calls the object directly, which runs it even though it is muted. The second hook throws,
    /// and a multicast delegate stops there, so "hook3" is not logged.
    /// </summary>
    [Fact]
    public void Call_runs_handler_then_hooks_in_order_and_ignores_muting()
    {
        var log = new List<string>();
        var se = SubscribeEventWithTopic.Create<int>("API.Error.*", (topic, n) => log.Add($"{topic}:{n}"));
        se.Muting = true;
        se.PostHook += () => log.Add("hook1");
        se.PostHook += () => throw new InvalidOperationException();
        se.PostHook += () => log.Add("hook3");

        Assert.Throws<InvalidOperationException>(() => se.Call("API.Error.TimeOut", [MessageArg.From(4)]));
        Assert.Equal(["API.Error.TimeOut:4", "hook1"], log);
    }

    /// <summary>
    /// Both removals follow the first call; the second one finds the subscription gone and must do
    /// nothing rather than raise.
    /// </summary>
    [Fact]
    public void Once_twice_adds_two_removals_and_the_second_finds_nothing()
    {
        var s = new Subscriber();
        int calls = 0;
        s.Subscribe("t", () => calls++).Once().Once();
        Publisher.Publish("t");
        Publisher.Publish("t");
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The first call throws, so the removal is skipped. The second completes and removes the
    /// subscription, and the third publish reaches nobody, which leaves two calls.
    /// </summary>
    [Fact]
    public void A_failed_one_shot_stays_until_a_call_completes()
    {
        var s = new Subscriber();
        int calls = 0;
        s.Subscribe("t", () =>
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException();
            }
        }).Once();

        Assert.Throws<InvalidOperationException>(() => Publisher.Publish("t"));
        Publisher.Publish("t");
        Publisher.Publish("t");
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// A null handler is accepted when subscribing; the error surfaces only when a publish tries to
    /// run it.
    /// </summary>
    [Fact]
    public void A_subscription_without_a_handler_fails_at_its_first_call()
    {
        var s = new Subscriber();
        s.Subscribe("t", (Action)null!);
        Assert.Throws<NullReferenceException>(() => Publisher.Publish("t"));
    }
}
