namespace Brennow.Plugins;

/// <summary>Play-services check. On the desktop the services count as available; the update prompt is recorded.</summary>
public static class GooglePlayServiceVerification
{
    /// <summary>What the check answers; tests set false to walk the update path.</summary>
    public static bool Available = true;

    /// <summary>How many update prompts were asked for.</summary>
    public static int UpdateCalls;

    public static void Verify(Action<bool> callback) => callback(Available);

    public static void CallUpdate() => UpdateCalls++;
}
