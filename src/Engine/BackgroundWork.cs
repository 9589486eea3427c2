namespace Engine;

/// <summary>
/// Work run on the thread pool so that frames go on meanwhile (decoding a large answer). Its result,
/// or what it threw, is set on the main thread between frames through <see cref="MainThread.Post"/>,
/// like every other operation's outcome; yield it from a routine to wait for it. The work must not
/// touch engine objects.
/// </summary>
public sealed class BackgroundWork<T> : AsyncOperation
{
    private BackgroundWork()
    {
    }

    /// <summary>What the work returned; default until done, or when it threw.</summary>
    public T? result { get; private set; }

    /// <summary>What the work threw, or null.</summary>
    public Exception? exception { get; private set; }

    public static BackgroundWork<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var operation = new BackgroundWork<T>();
        // Announced, so a headless host holds game time until the result is posted.
        IDisposable announced = MainThread.BeginExternalWork("background work " + (work.Method.DeclaringType?.Name ?? "") + "." + work.Method.Name);
        _ = Task.Run(() =>
        {
            T? value = default;
            Exception? failure = null;
            try
            {
                value = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                MainThread.Post(() => operation.Finish(value, failure));
                announced.Dispose();
            }
        });
        return operation;
    }

    private void Finish(T? value, Exception? failure)
    {
        result = value;
        exception = failure;
        Complete(failure is null ? null : $"{failure.GetType().Name}: {failure.Message}");
    }
}
