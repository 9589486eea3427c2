using System.Collections;
using Brennow.Service;

namespace Veko.Service.API;

/// <summary>The request facade's service: one kept scene object, "ApiUtilServiceInstance__".</summary>
public static class ApiUtilService
{
    public const string ObjectName = "ApiUtilServiceInstance__";

    public static ApiUtilServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<ApiUtilServiceInstance>(ObjectName);
        ClientReportHook.Sender = SendClientReport;
    }

    /// <summary>Destroys the facade and with it every pending request's subscription.</summary>
    public static void ShutDown()
    {
        if (instance is null) return;
        var current = instance;
        instance = null;
        if (!current) return;
        // Subscriptions end now, not at the end of the frame: an answer arriving meanwhile finds no handler.
        Tellun.ObjectExtension.Unsubscribe(current);
        Engine.Object.Destroy(current.gameObject);
    }

    public static IEnumerator Initialize() => isAlive ? instance!.Initialize() : Enumerable.Empty<object?>().GetEnumerator();

    public static void Request<T>(Dictionary<string, object?>? fields, Action<ResponseParser>? callback)
        where T : VekoAPIBase, new() => Running().Request<T>(fields, callback);

    public static ApiUtilWait RequestAsync<T>(Dictionary<string, object?>? fields, Action<ResponseParser>? callback)
        where T : VekoAPIBase, new()
    {
        var wait = new ApiUtilWait();
        // An error raised by the callback leaves the routine waiting, like every answer that is not handled.
        Running().Request<T>(fields, parser =>
        {
            callback?.Invoke(parser);
            wait.Done();
        });
        return wait;
    }

    private static ApiUtilServiceInstance Running() =>
        isAlive ? instance! : throw new InvalidOperationException("the request facade is not running (ApiUtilService.StartUp)");

    /// <summary>Client reports go as requests once the facade and the request queue run; until then they are kept.</summary>
    private static bool SendClientReport(Dictionary<string, object?> fields)
    {
        if (!isAlive || !APIService.isAlive) return false;
        Request<ClientReport>(fields, null);
        return true;
    }
}
