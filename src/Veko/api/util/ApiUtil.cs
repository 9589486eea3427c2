using System.Collections;

namespace Veko.Service.API;

/// <summary>
/// The one entry through which the client asks the game server: one request class per endpoint,
/// the endpoint's own fields and a callback that receives the parsed answer once the player-state
/// cache has merged it.
/// </summary>
public static class ApiUtil
{
    /// <summary>Starts one request of class <typeparamref name="T"/>; nothing is sent before the queue's next step.</summary>
    public static void Request<T>(Dictionary<string, object?>? fields, Action<ResponseParser>? callback)
        where T : VekoAPIBase, new() => ApiUtilService.Request<T>(fields, callback);

    /// <summary>Starts the request; a routine that yields the result waits until the answer has been handled.</summary>
    public static ApiUtilWait RequestAsync<T>(Dictionary<string, object?>? fields, Action<ResponseParser>? callback)
        where T : VekoAPIBase, new() => ApiUtilService.RequestAsync<T>(fields, callback);

    /// <summary>Frame-stepped set-up of the connecting animation and the error subscriptions.</summary>
    public static IEnumerator Initialize() => ApiUtilService.Initialize();
}
