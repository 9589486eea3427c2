using Brennow.Service;
using Engine;
using Engine.Hosting;
using Tellun;
using Veko.Service.API;

namespace Veko.Tests.Api;

/// <summary>
/// The client's request road as the loading scene starts it and as the end of a run leaves it: the
/// one set-up of the worlds that talk to the local server.
/// </summary>
internal static class RequestRoad
{
    public const string EnvName = "local_";

    /// <summary>Process-wide state of the road as at a fresh start of the game.</summary>
    public static void Reset()
    {
        Deliver.ResetForTests();
        DataCache.ResetForTests();
        ClientReportHook.ClearUnsent();
    }

    /// <summary>Facade (with its connecting animation), player-state cache and request queue up, on a host that runs.</summary>
    public static void Start(HeadlessHost host, Uri server)
    {
        ApiUtilService.StartUp();
        host.Step();
        new GameObject("runner").AddComponent<ApiWorld.RoutineRunner>().Run(ApiUtil.Initialize());
        host.RunUntil(() => ApiUtilService.instance!.isInitialized, 5, "facade initialized");
        DataCache.SetEnvName(EnvName);
        DataCache.Initialize();
        APIService.StartUp(server.ToString(), 60, 5);
        host.Step();
    }

    /// <summary>The services down, the host gone and the road's state reset, as when the game ends.</summary>
    public static void Stop(HeadlessHost host)
    {
        ApiUtilService.ShutDown();
        APIService.ShutDown();
        host.Dispose();
        DataCache.ResetForTests();
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
        Deliver.ResetForTests();
    }

    /// <summary>Makes one request and runs frames until its callback has run; returns the parser it got.</summary>
    public static ResponseParser Call<T>(HeadlessHost host, Dictionary<string, object?>? fields, double limitSeconds = 20) where T : VekoAPIBase, new()
    {
        ResponseParser? got = null;
        ApiUtil.Request<T>(fields, parser => got = parser);
        host.RunUntil(() => got is not null, limitSeconds, typeof(T).Name);
        return got!;
    }
}
