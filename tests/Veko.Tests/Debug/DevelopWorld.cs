#if VEKO_DEBUG
using Engine;
using Engine.Rendering;
using Veko.LocalServer;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;

namespace Veko.Tests.Debug;

/// <summary>A logged-in player with the master tables applied, a camera and the modal service, as the debug tools find them over the park.</summary>
internal static class DevelopWorld
{
    public static async Task<ApiWorld> StartAsync(bool developServer)
    {
        var world = await ApiWorld.StartAsync(new LocalServerOptions { DevelopTools = developServer }, screens: true);
        world.RegisterAndLogIn();
        // The tables of the login answer, replacing any a test before left.
        var load = new GameObject("masters").AddComponent<ApiWorld.RoutineRunner>().Run(Master.MasterInitializerFromAPI.Initialize(DataCache.masters));
        world.RunUntil(() => load.IsDone, "master tables");
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        ModalService.StartUp();
        return world;
    }
}
#endif
