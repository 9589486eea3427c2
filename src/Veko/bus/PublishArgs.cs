namespace Tellun;

/// <summary>
/// The arguments of one publish, held by the publisher (on its stack), so a publish of up to
/// three values allocates nothing. An array is made only for a subscription of another assembly,
/// which takes the array form, and then once per publish.
/// </summary>
internal struct PublishArgs
{
    private readonly int count;
    private readonly MessageArg arg1;
    private readonly MessageArg arg2;
    private readonly MessageArg arg3;

    // The list itself was missing: typed subscriptions fail on it as they would on a null array.
    private readonly bool missing;
    private MessageArg[]? array;

    public PublishArgs(MessageArg arg1)
    {
        count = 1;
        this.arg1 = arg1;
    }

    public PublishArgs(MessageArg arg1, MessageArg arg2)
    {
        count = 2;
        this.arg1 = arg1;
        this.arg2 = arg2;
    }

    public PublishArgs(MessageArg arg1, MessageArg arg2, MessageArg arg3)
    {
        count = 3;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
    }

    private PublishArgs(MessageArg[]? args)
    {
        array = args;
        missing = args is null;
        count = args?.Length ?? 0;
        if (count > 0)
        {
            arg1 = args![0];
        }
        if (count > 1)
        {
            arg2 = args![1];
        }
        if (count > 2)
        {
            arg3 = args![2];
        }
    }

    /// <summary>The values of an argument array; values after the third are read by no subscription of this assembly.</summary>
    public static PublishArgs Of(MessageArg[]? args) => new(args);

    // Each takes one element as its parameter type, or the type's default when the publish had
    // fewer values.
    public readonly T First<T>() => count > 0 ? arg1.To<T>() : Missing<T>();

    public readonly T Second<T>() => count > 1 ? arg2.To<T>() : Missing<T>();

    public readonly T Third<T>() => count > 2 ? arg3.To<T>() : Missing<T>();

    /// <summary>The values as one array, made at most once per publish and then shared; null when the list was missing.</summary>
    public MessageArg[] ToArray() => missing ? null! : array ??= count switch
    {
        0 => [],
        1 => [arg1],
        2 => [arg1, arg2],
        _ => [arg1, arg2, arg3],
    };

    private readonly T Missing<T>()
    {
        if (missing)
        {
            throw new NullReferenceException("The argument list is missing.");
        }
        return default!;
    }
}
