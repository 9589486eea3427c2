/*
 * Writes lifecycle callbacks as "Label.Callback" text into one list shared by all instances, so
 * the order of entries is the order of calls across objects.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A behaviour that writes every lifecycle callback it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries outlive the object that wrote them; a test that compares the whole list
    /// has to clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "p";

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void Update() => Journal.Add($"{Label}.Update");
    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Journal.Add($"{Label}.Focus({focused})");
    protected override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");
}
