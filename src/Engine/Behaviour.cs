using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle. Order on one object: <see cref="Awake"/> and <see cref="OnEnable"/>
/// when it first becomes active (at once in AddComponent on an active object), <see cref="Start"/>
/// before its first <see cref="Update"/>, then each frame Update, routines, <see cref="LateUpdate"/>.
/// <see cref="OnDisable"/> when it or its object is switched off; on destruction (end of frame)
/// OnDisable then <see cref="OnDestroy"/>. Exceptions thrown by any callback are logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool enabledNow;
    internal bool started;
    internal bool startQueued;
    internal BehaviourCallbacks callbacks;
    internal List<Routine>? routines;

    /// <summary>Whether this component is switched on. Routines keep running while only this is off; they stop when the object is deactivated.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsAttached) World.RefreshEnabled(this);
        }
    }

    internal void SetEnabledRaw(bool value) => enabledSelf = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledNow;

    internal bool IsAttached => !destroyed && HasOwner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a frame-stepped routine owned by this component; its first step runs before this returns.
    /// Refused (logged, returns a finished handle) when the object is inactive or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Routines.Start(this, routine, name);

    /// <summary>Starts a routine named after <paramref name="name"/> so it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator routine) => Routines.Start(this, routine, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every running routine of this component started with this name.</summary>
    public void StopRoutine(string name) => Routines.StopByName(this, name);

    public void StopAllRoutines() => Routines.StopAll(this);
}
