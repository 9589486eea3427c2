/*
 * Checks that a value of one enumeration, published inline or boxed, raises InvalidCastException
 * at a handler typed for another enumeration, though both rest on int. The handler gets nothing,
 * and its one-shot subscription stays because no call completed.
 */
using Tellun;

namespace Veko.Tests.Bus;

public class EnumTypingTests : BusTest
{
    public enum Colour
    {
        Red,
        Blue,
    }

    public enum Shape
    {
        Round,
        Square,
    }

    public static TheoryData<string, Action> OtherEnumPublishes => new()
    {
        { "inline", () => Publisher.Publish("t", Colour.Blue) },
        { "boxed", () => Publisher.Publish<object>("t", Colour.Blue) },
    };

    [Theory]
    [MemberData(nameof(OtherEnumPublishes))]
    public void An_enumeration_value_does_not_reach_another_enumeration_over_the_same_integer(string row, Action publish)
    {
        var got = new List<Shape>();
        new Subscriber().Subscribe<Shape>("t", got.Add).Once();

        Assert.True(Record.Exception(publish) is InvalidCastException, row);
        Assert.Empty(got);
        Assert.Equal(1, LiveSubscriptions);
    }
}
