namespace Tellun;

// A queue scope: open while its owner delivers, collecting the changes asked for meanwhile.
// Opening and closing an empty scope only flips a flag; the list is made at the first change
// and kept for later scopes.
internal struct BookedCalls
{
    private bool open;
    private List<Action>? queued;

    public readonly bool IsOpen => open;

    // Opens the scope unless it is open already; true when this call opened it.
    public bool TryOpen()
    {
        if (open)
        {
            return false;
        }
        open = true;
        return true;
    }

    public void Add(Action call) => (queued ??= new List<Action>()).Add(call);

    // Closes the scope, then runs the queued calls in order; each acts at once.
    public void CloseAndRun()
    {
        open = false;
        if (queued is { Count: > 0 })
        {
            RunQueued();
        }
    }

    private void RunQueued()
    {
        var calls = queued!;
        queued = null;
        try
        {
            for (int i = 0; i < calls.Count; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            calls.Clear();
            queued ??= calls;
        }
    }
}
