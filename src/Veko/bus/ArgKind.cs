using System.Runtime.CompilerServices;

namespace Tellun;

// The type of a value kept inline in a MessageArg. An enumeration and its underlying integer
// type share one family, so either can be taken out as the other.
internal abstract class ArgKind
{
    protected ArgKind(Type type)
    {
        Type = type;
        Family = FamilyOf(type);
    }

    public Type Type { get; }

    public Type Family { get; }

    public abstract object Box(in InlineValue value);

    /// <summary>
    /// Whether a value of <paramref name="actual"/> may be taken out as <paramref name="wanted"/>:
    /// the same type, or an enumeration and its own underlying integer type either way round.
    /// Two enumerations over the same integer type are different types.
    /// </summary>
    public static bool Takes(Type wanted, Type actual)
    {
        if (wanted == actual)
        {
            return true;
        }
        Type family = FamilyOf(actual);
        return family == FamilyOf(wanted) && (wanted == family || actual == family);
    }

    private static Type FamilyOf(Type type) => type.IsEnum ? Enum.GetUnderlyingType(type) : type;
}

internal sealed class ArgKind<T> : ArgKind
{
    public static readonly ArgKind<T> Instance = new();

    // Plain values without references that fit the inline room; everything else is held as an object.
    public static readonly bool Inline =
        typeof(T).IsValueType
        && Nullable.GetUnderlyingType(typeof(T)) is null
        && !RuntimeHelpers.IsReferenceOrContainsReferences<T>()
        && Unsafe.SizeOf<T>() <= InlineValue.Size;

    private ArgKind()
        : base(typeof(T))
    {
    }

    public static InlineValue Write(T value)
    {
        InlineValue slot = default;
        Unsafe.WriteUnaligned(ref Unsafe.As<InlineValue, byte>(ref slot), value);
        return slot;
    }

    public static T Read(in InlineValue slot) =>
        Unsafe.ReadUnaligned<T>(ref Unsafe.As<InlineValue, byte>(ref Unsafe.AsRef(in slot)));

    public override object Box(in InlineValue value) => Read(value)!;
}
