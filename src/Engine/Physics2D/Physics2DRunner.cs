namespace Engine.Physics2D;

/// <summary>The hidden object that finds trigger pairs once a frame, after the late updates (kept across scene loads).</summary>
internal sealed class Physics2DRunner : Behaviour
{
    private static Physics2DRunner? instance;

    internal static void Forget() => instance = null;

    internal static void EnsureRunning()
    {
        if (instance) return;
        var go = new GameObject("(physics 2D)");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<Physics2DRunner>();
    }

    protected override void LateUpdate() => Physics2D.StepTriggers();
}
