/*
 * Lets code in a scene component publish, subscribe, mute, wait and unsubscribe by calling methods
 * on the component itself. Publishing forwards straight to Publisher; the other bus operations go
 * through GetSubscriber, which finds or adds the host on the scene object and returns its
 * Subscriber. Components of one object share that Subscriber, so muting or removing by topic from
 * one component also reaches subscriptions made by its siblings. Changes asked for while the
 * Subscriber is delivering are queued until its outermost delivery ends, although a subscribe call
 * still returns its chain at once.
 */
using System.Collections;
using Engine;

namespace Tellun;

/// <summary>
/// The bus as seen from a scene component. Subscribe-side operations work on the one
/// <see cref="Subscriber"/> of the component's scene object, held by its
/// <see cref="TellunSubscriberHost"/>, so they end when the object is destroyed.
/// </summary>
public static class ObjectExtension
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none (a destroyed one counts as none).</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var existing = gameObject.GetComponent<T>();
        // The test is the engine's own conversion to bool, not a null check: ?? would look only at
        // the reference and could return a destroyed component.
        return existing ? existing! : gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Whichever operation comes first adds the host, even a mute or an unsubscribe; later calls
    /// find the same host and so the same Subscriber.
    /// </summary>
    public static Subscriber GetSubscriber(this Component component)
    {
        // An extension method can be called on null, and the one-line forwards below rely on this
        // check to report it.
        ArgumentNullException.ThrowIfNull(component);
        return component.gameObject.GetOrAddComponent<TellunSubscriberHost>().Subscriber;
    }

    // Publishing goes to the whole bus; the component plays no part and gets no host.
    public static void Publish(this Component component, string topic) => Publisher.Publish(topic);

    /// <summary>
    /// Drops the number that Publisher.Publish returns; code that needs it calls Publisher
    /// directly.
    /// </summary>
    public static void Publish<T1>(this Component component, string topic, T1 arg1) => Publisher.Publish(topic, arg1);

    public static void Publish<T1, T2>(this Component component, string topic, T1 arg1, T2 arg2) => Publisher.Publish(topic, arg1, arg2);

    /// <summary>
    /// Handlers with fewer parameters ignore the later values: publishing 1, 2, 3 gives an
    /// Action&lt;int&gt; handler just the 1.
    /// </summary>
    public static void Publish<T1, T2, T3>(this Component component, string topic, T1 arg1, T2 arg2, T3 arg3) => Publisher.Publish(topic, arg1, arg2, arg3);

    /// <summary>
    /// Keep the returned chain to remove this one subscription later, or call Once on it to end it
    /// after its first completed call.
    /// </summary>
    public static SubscribeEventChain Subscribe(this Component component, string topic, Action handler) =>
        component.GetSubscriber().Subscribe(topic, handler);

    /// <summary>
    /// The list makes one subscription, not one per pattern, so a publish that matches two of them
    /// calls the handler once.
    /// </summary>
    public static SubscribeEventChain Subscribe(this Component component, IReadOnlyList<string> topics, Action handler) =>
        component.GetSubscriber().Subscribe(topics, handler);

    /// <summary>
    /// The value is converted to A1 before the handler runs, so a failed conversion means no call.
    /// A publish without values passes default(A1), such as 0 for int.
    /// </summary>
    public static SubscribeEventChain Subscribe<A1>(this Component component, string topic, Action<A1> handler) =>
        component.GetSubscriber().Subscribe<A1>(topic, handler);

    public static SubscribeEventChain Subscribe<A1>(this Component component, IReadOnlyList<string> topics, Action<A1> handler) =>
        component.GetSubscriber().Subscribe<A1>(topics, handler);

    public static SubscribeEventChain Subscribe<A1, A2>(this Component component, string topic, Action<A1, A2> handler) =>
        component.GetSubscriber().Subscribe<A1, A2>(topic, handler);

    public static SubscribeEventChain Subscribe<A1, A2>(this Component component, IReadOnlyList<string> topics, Action<A1, A2> handler) =>
        component.GetSubscriber().Subscribe<A1, A2>(topics, handler);

    public static SubscribeEventChain Subscribe<A1, A2, A3>(this Component component, string topic, Action<A1, A2, A3> handler) =>
        component.GetSubscriber().Subscribe<A1, A2, A3>(topic, handler);

    public static SubscribeEventChain Subscribe<A1, A2, A3>(this Component component, IReadOnlyList<string> topics, Action<A1, A2, A3> handler) =>
        component.GetSubscriber().Subscribe<A1, A2, A3>(topics, handler);

    /// <summary>
    /// The handler gets the topic as published, not the pattern: subscribed to "*", it receives
    /// "door" when "door" is published.
    /// </summary>
    public static SubscribeEventChain SubscribeWithTopic(this Component component, string topic, Action<string> handler) =>
        component.GetSubscriber().SubscribeWithTopic(topic, handler);

    public static SubscribeEventChain SubscribeWithTopic(this Component component, IReadOnlyList<string> topics, Action<string> handler) =>
        component.GetSubscriber().SubscribeWithTopic(topics, handler);

    /// <summary>
    /// The topic takes no place among the values, so A1 is still the first published value.
    /// </summary>
    public static SubscribeEventChain SubscribeWithTopic<A1>(this Component component, string topic, Action<string, A1> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1>(topic, handler);

    public static SubscribeEventChain SubscribeWithTopic<A1>(this Component component, IReadOnlyList<string> topics, Action<string, A1> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1>(topics, handler);

    public static SubscribeEventChain SubscribeWithTopic<A1, A2>(this Component component, string topic, Action<string, A1, A2> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1, A2>(topic, handler);

    public static SubscribeEventChain SubscribeWithTopic<A1, A2>(this Component component, IReadOnlyList<string> topics, Action<string, A1, A2> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1, A2>(topics, handler);

    public static SubscribeEventChain SubscribeWithTopic<A1, A2, A3>(this Component component, string topic, Action<string, A1, A2, A3> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1, A2, A3>(topic, handler);

    public static SubscribeEventChain SubscribeWithTopic<A1, A2, A3>(this Component component, IReadOnlyList<string> topics, Action<string, A1, A2, A3> handler) =>
        component.GetSubscriber().SubscribeWithTopic<A1, A2, A3>(topics, handler);

    // Each delivery starts a new run of the routine on the component; earlier runs go on.
    public static SubscribeEventChain SubscribeAndStartRoutine(this Behaviour component, string topic, Func<IEnumerator> routine)
    {
        // Checked now, since a null would otherwise surface only inside the lambda at the first
        // delivery. Nothing is subscribed and no host is added when it fails.
        ArgumentNullException.ThrowIfNull(routine);
        // The routine is called inside the lambda because an enumerator can be spent only once;
        // each delivery needs its own.
        return component.GetSubscriber().Subscribe(topic, () => component.StartRoutine(routine()));
    }

    /// <summary>
    /// Needs a Behaviour because the run is started on the component itself, while the subscription
    /// sits on the object's shared Subscriber.
    /// </summary>
    public static SubscribeEventChain SubscribeAndStartRoutine<A1>(this Behaviour component, string topic, Func<A1, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The value is handed over when the enumerator is made, so later frames can use it after
        // the publish has returned.
        return component.GetSubscriber().Subscribe<A1>(topic, (a1) => component.StartRoutine(routine(a1)));
    }

    public static SubscribeEventChain SubscribeAndStartRoutine<A1, A2>(this Behaviour component, string topic, Func<A1, A2, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return component.GetSubscriber().Subscribe<A1, A2>(topic, (a1, a2) => component.StartRoutine(routine(a1, a2)));
    }

    public static SubscribeEventChain SubscribeAndStartRoutine<A1, A2, A3>(this Behaviour component, string topic, Func<A1, A2, A3, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // A publish with one value still starts a run, with a2 and a3 at their defaults.
        return component.GetSubscriber().Subscribe<A1, A2, A3>(topic, (a1, a2, a3) => component.StartRoutine(routine(a1, a2, a3)));
    }

    public static SubscribeEventChain SubscribeWithTopicAndStartRoutine(this Behaviour component, string topic, Func<string, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Here t is the published topic, so a run knows what started it even when the subscribed
        // string is a pattern.
        return component.GetSubscriber().SubscribeWithTopic(topic, (t) => component.StartRoutine(routine(t)));
    }

    public static SubscribeEventChain SubscribeWithTopicAndStartRoutine<A1>(this Behaviour component, string topic, Func<string, A1, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return component.GetSubscriber().SubscribeWithTopic<A1>(topic, (t, a1) => component.StartRoutine(routine(t, a1)));
    }

    public static SubscribeEventChain SubscribeWithTopicAndStartRoutine<A1, A2>(this Behaviour component, string topic, Func<string, A1, A2, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return component.GetSubscriber().SubscribeWithTopic<A1, A2>(topic, (t, a1, a2) => component.StartRoutine(routine(t, a1, a2)));
    }

    public static SubscribeEventChain SubscribeWithTopicAndStartRoutine<A1, A2, A3>(this Behaviour component, string topic, Func<string, A1, A2, A3, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The values are converted before the routine is called, so a failed conversion starts no
        // run.
        return component.GetSubscriber().SubscribeWithTopic<A1, A2, A3>(topic, (t, a1, a2, a3) => component.StartRoutine(routine(t, a1, a2, a3)));
    }

    /// <summary>Ends every subscription of every component of the object; the Subscriber leaves the registry.</summary>
    public static void Unsubscribe(this Component component) => component.GetSubscriber().Unsubscribe();

    /// <summary>
    /// Compares exact strings, without matching patterns: removing "door" leaves a subscription to
    /// "*" in place. A subscription with several strings stays until its last one is removed.
    /// </summary>
    public static void Unsubscribe(this Component component, string topic) => component.GetSubscriber().Unsubscribe(topic);

    /// <summary>
    /// Compares by reference and removes each entry holding this subscription, if it was added more
    /// than once.
    /// </summary>
    public static void Unsubscribe(this Component component, ISubscribeEvent se) => component.GetSubscriber().Unsubscribe(se);

    /// <summary>
    /// Uses only the chain's Event and looks for it in this object's Subscriber, so a chain made on
    /// another object normally removes nothing here.
    /// </summary>
    public static void Unsubscribe(this Component component, SubscribeEventChain sec) => component.GetSubscriber().Unsubscribe(sec);

    /// <summary>
    /// Unlike Unsubscribe, this matches the topic against the subscribed patterns: muting "door"
    /// silences a subscription to "*" entirely, for other topics too.
    /// </summary>
    public static void Mute(this Component component, string topic) => component.GetSubscriber().Mute(topic, true);

    /// <summary>
    /// Matches as Mute does, so a different topic that fits the same pattern also lifts the mute.
    /// </summary>
    public static void Unmute(this Component component, string topic) => component.GetSubscriber().Unmute(topic);

    /// <summary>Starts a wait for the topic on the component; yield the handle to wait for it.</summary>
    public static Engine.Routine WaitForMessage(this Behaviour component, string topic, float timeout) =>
        component.WaitForMessage([topic], timeout);

    /// <summary>
    /// Util.Routine builds the enumerator and checks its arguments at once; Engine.Routine is the
    /// handle of the started run. The wait subscribes on the shared Subscriber, so an Unsubscribe
    /// of the whole object removes that subscription too, and then only a timeout above 0 ends the
    /// wait.
    /// </summary>
    public static Engine.Routine WaitForMessage(this Behaviour component, IReadOnlyList<string> topics, float timeout) =>
        component.StartRoutine(Util.Routine.WaitForMessage(component.GetSubscriber(), topics, timeout));
}
