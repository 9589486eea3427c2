using System.Runtime.CompilerServices;

namespace Tellun;

/// <summary>
/// One published value, type-erased. Small plain values (numbers, flags, enumerations, points,
/// date-times, small records) are kept inline, so publishing them allocates nothing.
/// A value comes out only as its own type (an enumeration also as its underlying integer type and
/// the reverse), an object as its own type or a base of it; null stays null.
/// </summary>
public readonly struct MessageArg
{
    // The object itself, a boxed value, or the ArgKind of the value kept in `inline`.
    private readonly object? holder;
    private readonly InlineValue inline;

    private MessageArg(object? holder, InlineValue inline)
    {
        this.holder = holder;
        this.inline = inline;
    }

    public static MessageArg From<T>(T value) =>
        ArgKind<T>.Inline ? new MessageArg(ArgKind<T>.Instance, ArgKind<T>.Write(value)) : new MessageArg(value, default);

    /// <summary>True when the published value was null.</summary>
    public bool IsNull => holder is null;

    /// <summary>The value as an object (boxing an inline value).</summary>
    public object? Value => holder is ArgKind kind ? kind.Box(inline) : holder;

    /// <summary>The runtime type of the value, or null for a null value.</summary>
    public Type? ValueType => holder is ArgKind kind ? kind.Type : holder?.GetType();

    /// <summary>
    /// The value as <typeparamref name="T"/>. No conversion between number types: a wrong type
    /// raises <see cref="InvalidCastException"/>, null for a value type <see cref="NullReferenceException"/>.
    /// </summary>
    public T To<T>()
    {
        if (typeof(T).IsValueType)
        {
            // The value published as this very type: read it straight out.
            if (ReferenceEquals(holder, ArgKind<T>.Instance))
            {
                return ArgKind<T>.Read(inline);
            }
            return ValueOfOtherKind<T>();
        }

        object? held = holder;
        if (held is null)
        {
            return default!;
        }
        // An object of exactly this type needs no cast check.
        if (held.GetType() == typeof(T))
        {
            return Unsafe.As<object, T>(ref held);
        }
        return ReferenceOfOtherType<T>();
    }

    /// <summary>The value as text, for logs.</summary>
    public override string ToString() => Value?.ToString() ?? "null";

    // Kept out of To, so its fast path stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ValueOfOtherKind<T>()
    {
        if (holder is ArgKind kind && ArgKind.Takes(typeof(T), kind.Type))
        {
            return ArgKind<T>.Read(inline);
        }
        object? value = Value;
        if (value is null)
        {
            if (Nullable.GetUnderlyingType(typeof(T)) is not null)
            {
                return default!;
            }
            throw new NullReferenceException($"A null value cannot be taken as {typeof(T).FullName}.");
        }
        if (value is T same && ArgKind.Takes(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), value.GetType()))
        {
            return same;
        }
        // A boxed enumeration and its underlying integer type unbox as each other.
        if (value.GetType().IsValueType && ArgKind.Takes(typeof(T), value.GetType()))
        {
            return (T)value;
        }
        throw WrongType<T>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ReferenceOfOtherType<T>()
    {
        object value = holder is ArgKind inlineKind ? inlineKind.Box(inline) : holder!;
        if (value is T reference)
        {
            return reference;
        }
        throw WrongType<T>();
    }

    private InvalidCastException WrongType<T>() =>
        new($"A value of type {ValueType?.FullName} cannot be taken as {typeof(T).FullName}.");
}
