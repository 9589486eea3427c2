/*
 * Checks which published values a typed handler accepts, using a table of subscription, publish
 * and expected outcome. One theory runs each row: it subscribes as one-shot, publishes, and then
 * compares either the received values or the exception type. The count of live subscriptions
 * confirms the outcome, since a one-shot is removed only after a completed call. A separate test
 * calls subscriptions directly with no argument list at all.
 */
using System.Numerics;
using Tellun;

namespace Veko.Tests.Bus;

public class PayloadTypingTests : BusTest
{
    /// <summary>
    /// The members count from 0, so Blue is 2 and Red is 1; the rows that cross between Kind and
    /// int rely on these numbers.
    /// </summary>
    public enum Kind
    {
        None,
        Red,
        Blue,
    }

    /// <summary>
    /// Rests on byte so that the rows can show the underlying type must fit exactly: Low arrives as
    /// the byte 1, but a handler taking int raises InvalidCastException instead of widening it.
    /// </summary>
    public enum ByteKind : byte
    {
        Low = 1,
    }

    /// <summary>
    /// Rests on int just as Kind does, so a failing Kind to Shade row is due to the enumeration
    /// type and not to a different size.
    /// </summary>
    public enum Shade
    {
        Pale,
        Deep,
    }

    /// <summary>
    /// As a record struct it compares by its fields, so a row can expect a second Gauge built from
    /// the same three values.
    /// </summary>
    public record struct Gauge(int Combo, float Rate, bool Max);

    public class Animal
    {
    }

    public sealed class Cat : Animal
    {
    }

    /// <summary>
    /// Cat inherits reference equality, so the publish and the expected list have to name this same
    /// instance; two new cats would not compare equal.
    /// </summary>
    private static readonly Cat SomeCat = new();

    // Each row: a subscription recording what its handler receives, a publish, and the expected
    // received values or the expected error.
    public static TheoryData<string, Func<Subscriber, List<object?>, SubscribeEventChain>, Action, object?[]?, Type?> Rows => new()
    {
        { "int to int", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", 3), [3], null },
        { "int to long fails", (s, got) => s.Subscribe<long>("t", a => got.Add(a)), () => Publisher.Publish("t", 3), null, typeof(InvalidCastException) },
        { "long to int fails", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", 3L), null, typeof(InvalidCastException) },
        { "float to int fails", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", 1.5f), null, typeof(InvalidCastException) },
        { "float to double fails", (s, got) => s.Subscribe<double>("t", a => got.Add(a)), () => Publisher.Publish("t", 1.5f), null, typeof(InvalidCastException) },
        { "int to bool fails", (s, got) => s.Subscribe<bool>("t", a => got.Add(a)), () => Publisher.Publish("t", 1), null, typeof(InvalidCastException) },
        { "text to int fails", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", "3"), null, typeof(InvalidCastException) },
        { "enum to enum", (s, got) => s.Subscribe<Kind>("t", a => got.Add(a)), () => Publisher.Publish("t", Kind.Blue), [Kind.Blue], null },
        { "enum to underlying int", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", Kind.Blue), [2], null },
        { "underlying int to enum", (s, got) => s.Subscribe<Kind>("t", a => got.Add(a)), () => Publisher.Publish("t", 1), [Kind.Red], null },
        { "boxed enum to underlying int", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish<object>("t", Kind.Blue), [2], null },
        { "enum to another enum of the same underlying type fails", (s, got) => s.Subscribe<Shade>("t", a => got.Add(a)), () => Publisher.Publish("t", Kind.Red), null, typeof(InvalidCastException) },
        { "boxed enum to another enum fails", (s, got) => s.Subscribe<Shade>("t", a => got.Add(a)), () => Publisher.Publish<object>("t", Kind.Red), null, typeof(InvalidCastException) },
        { "byte enum to byte", (s, got) => s.Subscribe<byte>("t", a => got.Add(a)), () => Publisher.Publish("t", ByteKind.Low), [(byte)1], null },
        { "byte enum to int fails", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", ByteKind.Low), null, typeof(InvalidCastException) },
        { "enum to long fails", (s, got) => s.Subscribe<long>("t", a => got.Add(a)), () => Publisher.Publish("t", Kind.Red), null, typeof(InvalidCastException) },
        { "record value", (s, got) => s.Subscribe<Gauge>("t", a => got.Add(a)), () => Publisher.Publish("t", new Gauge(7, 0.5f, true)), [new Gauge(7, 0.5f, true)], null },
        { "3D point and date-time", (s, got) => s.Subscribe<Vector3, DateTime>("t", (a, b) => { got.Add(a); got.Add(b); }), () => Publisher.Publish("t", new Vector3(1, 2, 3), new DateTime(2026, 1, 2)), [new Vector3(1, 2, 3), new DateTime(2026, 1, 2)], null },
        { "boxed int to int", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish<object>("t", 4), [4], null },
        { "null to int fails", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish<string?>("t", null), null, typeof(NullReferenceException) },
        { "null to text", (s, got) => s.Subscribe<string?>("t", a => got.Add(a)), () => Publisher.Publish<string?>("t", null), [null], null },
        { "null to object", (s, got) => s.Subscribe<object?>("t", a => got.Add(a)), () => Publisher.Publish<Cat?>("t", null), [null], null },
        { "derived to base", (s, got) => s.Subscribe<Animal>("t", a => got.Add(a)), () => Publisher.Publish("t", SomeCat), [SomeCat], null },
        { "base to derived fails", (s, got) => s.Subscribe<Cat>("t", a => got.Add(a)), () => Publisher.Publish("t", new Animal()), null, typeof(InvalidCastException) },
        { "text to array fails", (s, got) => s.Subscribe<string[]>("t", a => got.Add(a)), () => Publisher.Publish("t", "x"), null, typeof(InvalidCastException) },
        { "int to object", (s, got) => s.Subscribe<object>("t", a => got.Add(a)), () => Publisher.Publish("t", 5), [5], null },
        { "int to IComparable", (s, got) => s.Subscribe<IComparable>("t", a => got.Add(a)), () => Publisher.Publish("t", 5), [5], null },
        { "nothing to int, text", (s, got) => s.Subscribe<int, string?>("t", (a, b) => { got.Add(a); got.Add(b); }), () => Publisher.Publish("t"), [0, null], null },
        { "nothing to text", (s, got) => s.Subscribe<string?>("t", a => got.Add(a)), () => Publisher.Publish("t"), [null], null },
        { "int to (int, bool)", (s, got) => s.Subscribe<int, bool>("t", (a, b) => { got.Add(a); got.Add(b); }), () => Publisher.Publish("t", 9), [9, false], null },
        { "extra text ignored", (s, got) => s.Subscribe<int>("t", a => got.Add(a)), () => Publisher.Publish("t", 3, "extra"), [3], null },
        { "no-argument handler ignores all", (s, got) => s.Subscribe("t", () => got.Add("called")), () => Publisher.Publish("t", 1, 2L, 3f), ["called"], null },
        { "three mixed", (s, got) => s.Subscribe<float, Kind, string>("t", (a, b, c) => { got.Add(a); got.Add(b); got.Add(c); }), () => Publisher.Publish("t", 1f, Kind.Red, "x"), [1f, Kind.Red, "x"], null },
        { "second argument wrong", (s, got) => s.Subscribe<int, long>("t", (a, b) => got.Add(a)), () => Publisher.Publish("t", 1, 2), null, typeof(InvalidCastException) },
        { "with topic gets the published topic", (s, got) => s.SubscribeWithTopic<long>("API.*", (t, a) => { got.Add(t); got.Add(a); }), () => Publisher.Publish("API.Error.TimeOut", 8L), ["API.Error.TimeOut", 8L], null },
    };

    /// <summary>
    /// The rows hold delegates, which the test runner cannot serialize, so their enumeration is
    /// left until the run. Among them they fix these rules: numbers are not widened, missing
    /// arguments arrive as the default of their type, and extra ones are dropped. For example,
    /// publishing 9 to a handler of int and bool gives 9 and false, while publishing 1 and 2 to int
    /// and long fails as a whole, although the first argument fits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows), DisableDiscoveryEnumeration = true)]
    public void Published_values_reach_typed_handlers_only_as_their_own_type(
        string row,
        Func<Subscriber, List<object?>, SubscribeEventChain> subscribe,
        Action publish,
        object?[]? expected,
        Type? error)
    {
        var subscriber = new Subscriber();
        var got = new List<object?>();
        // The one-shot serves as a probe: its removal follows a completed handler, so the live
        // count afterwards is 0 on success and 1 on failure.
        subscribe(subscriber, got).Once();

        // The exception is caught here rather than asserted at once, because the same publish
        // serves the rows that succeed and those that fail.
        var thrown = Record.Exception(publish);

        if (error is null)
        {
            // Checked before the values, so that an unexpected exception is reported with the row
            // name instead of appearing as an empty list.
            Assert.True(thrown is null, $"{row}: {thrown}");
            Assert.Equal(expected, got);
            Assert.Equal(0, LiveSubscriptions);
        }
        else
        {
            // IsType wants the exact type, which keeps the two failures apart: a wrong type gives
            // InvalidCastException, and a null for an int gives NullReferenceException, as
            // unboxing null does in C#.
            Assert.IsType(error, thrown);
            // The handler did not run and the one-shot removal did not happen.
            Assert.Empty(got);
            Assert.Equal(1, LiveSubscriptions);
        }
    }

    /// <summary>
    /// Both subscriptions are called directly, without a publisher, to hand them a null argument
    /// array. The handler without parameters never needs the array and runs once; the typed one
    /// must read its int from it and raises NullReferenceException.
    /// </summary>
    [Fact]
    public void A_missing_argument_list_fails_only_typed_subscriptions()
    {
        int plain = 0;
        var untyped = SubscribeEvent.Create("t", () => plain++);
        var typed = SubscribeEvent.Create<int>("t", _ => { });

        untyped.Call("t", null!);
        Assert.Equal(1, plain);
        Assert.Throws<NullReferenceException>(() => typed.Call("t", null!));
    }
}
