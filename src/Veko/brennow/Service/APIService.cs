namespace Brennow.Service;

/// <summary>
/// The request queue: sends queued server requests one after the other, aborts one that takes too
/// long, stops after a failure until "API.Request.Resume", repeats a failed one a limited number of
/// times and then gives it up.
/// </summary>
public static class APIService
{
    public static APIServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp(string url, float timeOutSeconds, int maxRetryCount)
    {
        if (isAlive) return;
        instance = APIServiceInstance.Create();
        instance.StartUp(url, timeOutSeconds, maxRetryCount);
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        APIServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }

    /// <summary>A queued request is waiting or in flight, or an immediate one runs.</summary>
    public static bool isRunning => isAlive && instance!.isRunning;

    public static bool isSuspended => isAlive && instance!.isSuspended;

    /// <summary>0..1 of the answer of the request in flight; 0 when idle, failed or not alive.</summary>
    public static float downloadProgress => isAlive ? instance!.downloadProgress : 0f;
}
