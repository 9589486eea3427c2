namespace Engine;

/// <summary>
/// The engine's log. <see cref="MessageReceived"/> sees every message with its stack (errors and
/// exceptions always carry one), whether or not output is on; Release builds switch output off.
/// Safe to call from any thread; handlers run on the calling thread.
/// </summary>
public static class Log
{
    private static readonly object writeLock = new();
    [ThreadStatic] private static bool inHandler;

    /// <summary>Whether messages are written to <see cref="Output"/>; on in Debug builds, off in Release builds.</summary>
    public static bool OutputEnabled { get; set; } = DefaultOutputEnabled;

#if VEKO_DEBUG
    private const bool DefaultOutputEnabled = true;
#else
    private const bool DefaultOutputEnabled = false;
#endif

    /// <summary>Where messages go when output is on (standard error by default).</summary>
    public static TextWriter Output { get; set; } = Console.Error;

    /// <summary>Every message: text, stack trace (empty for info and warnings), type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static void Info(string message) => Write(message, "", LogType.Info);

    public static void Warning(string message) => Write(message, "", LogType.Warning);

    public static void Error(string message) => Write(message, Environment.StackTrace, LogType.Error);

    /// <summary>Logs a caught exception with its stack; <paramref name="context"/> names the object it came from.</summary>
    public static void Exception(System.Exception exception, Object? context = null)
    {
        string where = context is null ? "" : $" (in {context.GetType().Name} on '{SafeName(context)}')";
        Write($"{exception.GetType().FullName}: {exception.Message}{where}", exception.ToString(), LogType.Exception);
    }

    private static string SafeName(Object o)
    {
        try { return o.name; } catch (InvalidOperationException) { return "?"; }
    }

    private static void Write(string message, string stackTrace, LogType type)
    {
        if (OutputEnabled)
        {
            lock (writeLock)
            {
                try
                {
                    Output.WriteLine($"[{type}] {message}");
                    if (type is LogType.Error or LogType.Exception && stackTrace.Length > 0) Output.WriteLine(stackTrace);
                }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            }
        }
        Action<string, string, LogType>? handlers = MessageReceived;
        if (handlers is null || inHandler) return; // a handler that logs does not recurse
        inHandler = true;
        try
        {
            foreach (Delegate d in handlers.GetInvocationList())
            {
                try { ((Action<string, string, LogType>)d)(message, stackTrace, type); }
                catch (System.Exception e) when (OutputEnabled) { lock (writeLock) Output.WriteLine($"[Exception] log handler failed: {e}"); }
                catch (System.Exception) { }
            }
        }
        finally
        {
            inHandler = false;
        }
    }

    internal static void ResetHandlers() => MessageReceived = null;
}
