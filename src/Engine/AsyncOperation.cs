namespace Engine;

/// <summary>
/// Work that finishes on a later frame (scene loads, resource loads, downloads). Yield it from a
/// routine to wait for it. Completes once; <see cref="error"/> tells a failed one from a good one.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }

    /// <summary>0..1; 1 once done.</summary>
    public float progress { get; private set; }

    /// <summary>Why the operation failed, or null when it succeeded (or is still running).</summary>
    public string? error { get; private set; }

    public bool hasError => error is not null;

    /// <summary>Runs when the operation completes; at once when it already has.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) SafeInvoke(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    public void SetProgress(float value)
    {
        if (!isDone) progress = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Marks the operation finished (with an error text when it failed). Later calls are ignored.</summary>
    public void Complete(string? errorText = null)
    {
        if (isDone) return;
        error = errorText;
        progress = 1f;
        isDone = true;
        Action<AsyncOperation>? handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList()) SafeInvoke((Action<AsyncOperation>)d);
    }

    private void SafeInvoke(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
