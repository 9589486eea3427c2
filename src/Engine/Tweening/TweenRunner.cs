/*
 * Steps the current manager from one persistent object, created on demand when Tween adds a tween;
 * a reset drops both, so the next tween builds the object again.
 */
using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>The hidden object that steps <see cref="Tween.Manager"/> once a frame (kept across scene loads).</summary>
internal sealed class TweenRunner : Behaviour
{
    private static TweenRunner? instance;

    static TweenRunner() => EngineLoop.RegisterReset(() =>
    {
        instance = null;
        Tween.Manager = new TweenManager();
    });

    internal static void EnsureRunning()
    {
        if (instance) return;
        var go = new GameObject("(tweens)");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<TweenRunner>();
        // Keeps a handler that is already set; otherwise callback exceptions are logged instead of
        // rethrown from Update.
        Tween.Manager.ExceptionHandler ??= e => Log.Exception(e);
    }

    protected override void Update() => Tween.Manager.Update(Time.deltaTime, Time.unscaledDeltaTime);
}
