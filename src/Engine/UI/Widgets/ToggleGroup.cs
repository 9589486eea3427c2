namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/> exactly one stays on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NonSerialized] private readonly List<Toggle> toggles = new();

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.isOn && toggles.All(o => o == t || !o.isOn) && toggles.Contains(t);

    /// <summary>A toggle of the group went on: the others go off (reporting it when <paramref name="notify"/>).</summary>
    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn) ForceOff(t, notify);
    }

    private static void ForceOff(Toggle t, bool notify)
    {
        bool keep = t.group!.allowSwitchOff;
        t.group.allowSwitchOff = true;
        try { t.Set(false, notify); }
        finally { t.group.allowSwitchOff = keep; }
    }

    /// <summary>Turns every toggle off (only when switching off is allowed).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        if (!allowSwitchOff) return;
        foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
    }

    protected override void Start() => EnsureValidState();

    /// <summary>Without switching off allowed, one toggle is on: the first if none was; the first of several on otherwise.</summary>
    public void EnsureValidState()
    {
        if (allowSwitchOff || toggles.Count == 0) return;
        var on = toggles.Where(t => t.isOn).ToList();
        if (on.Count == 0) toggles[0].Set(true, notify: true);
        else if (on.Count > 1) NotifyOn(on[0], notify: true);
    }
}
