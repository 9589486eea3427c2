namespace Veko.LocalServer.Faults;

/// <summary>Faults armed by tests; each is used up by the first request it applies to, in arming order.</summary>
public sealed class FaultSwitch
{
    private readonly object gate = new();
    private readonly List<ServerFault> armed = new();

    public void Arm(ServerFault fault)
    {
        lock (gate)
            armed.Add(fault);
    }

    /// <summary>Withdraws this armed fault, if no request has used it up; others armed stay.</summary>
    public bool Disarm(ServerFault fault)
    {
        lock (gate)
        {
            int index = armed.FindIndex(f => ReferenceEquals(f, fault));
            if (index < 0)
                return false;
            armed.RemoveAt(index);
            return true;
        }
    }

    public void Clear()
    {
        lock (gate)
            armed.Clear();
    }

    public int ArmedCount
    {
        get { lock (gate) return armed.Count; }
    }

    /// <summary>Removes and returns the first fault for this endpoint path, or null.</summary>
    public ServerFault? Take(string endpoint)
    {
        lock (gate)
        {
            var index = armed.FindIndex(f => f.Endpoint == null ? f.Applies?.Invoke(endpoint) ?? true : f.Endpoint == endpoint);
            if (index < 0)
                return null;
            var fault = armed[index];
            armed.RemoveAt(index);
            return fault;
        }
    }
}
