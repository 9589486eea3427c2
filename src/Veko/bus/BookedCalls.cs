namespace Tellun;

// A queue scope: open while its owner delivers, collecting the changes asked for meanwhile.
// The list is kept between scopes so a publish allocates nothing for it.
internal struct BookedCalls
{
    private List<Action>? open;
    private List<Action>? spare;

    public readonly bool IsOpen => open is not null;

    // Opens the scope unless it is open already; true when this call opened it.
    public bool TryOpen()
    {
        if (open is not null)
        {
            return false;
        }
        open = spare ?? new List<Action>();
        spare = null;
        return true;
    }

    public readonly void Add(Action call) => open!.Add(call);

    // Closes the scope, then runs the queued calls in order; each acts at once.
    public void CloseAndRun()
    {
        var calls = open!;
        open = null;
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
            spare = calls;
        }
    }
}
