using Brennow.Plugins;
using Engine;

namespace Brennow.Service;

/// <summary>
/// Keeps checking the play services: on request, and each time the app returns to the foreground,
/// where an unavailable answer asks for the update prompt again.
/// </summary>
public sealed class GooglePlayService : Behaviour
{
    public const string ObjectName = "GooglePlayService__";

    public static GooglePlayService? instance;

    public Action<bool>? resultCallback;

    public static void Initialize()
    {
        if (instance)
            return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        instance = go.AddComponent<GooglePlayService>();
    }

    public static void Verify(Action<bool>? callback)
    {
        Initialize();
        instance!.resultCallback = callback;
        GooglePlayServiceVerification.Verify(answer => instance.resultCallback?.Invoke(answer));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            GooglePlayServiceVerification.Verify(Result);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static void Result(bool available)
    {
        if (!available)
            GooglePlayServiceVerification.CallUpdate();
    }
}
