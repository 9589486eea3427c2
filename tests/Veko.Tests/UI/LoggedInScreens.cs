using Engine;
using Engine.Rendering;
using Master;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>A registered, logged-in player with the master tables applied, a main camera, the modal service running and every picture answered at once.</summary>
internal static class LoggedInScreens
{
    public static void Prepare(ApiWorld api)
    {
        ImageAsync.PictureLoader = (_, asset) => new FakePictureLoad(new Texture(asset, 4, 4, new byte[64]), 0);
        api.RegisterAndLogIn();
        var runner = new GameObject("masters").AddComponent<ApiWorld.RoutineRunner>();
        bool applied = false;
        runner.Run(Applied(() => applied = true));
        api.RunUntil(() => applied, "master tables applied");
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        ModalService.StartUp();
        api.Host.Step();
    }

    private static System.Collections.IEnumerator Applied(Action done)
    {
        yield return MasterInitializerFromAPI.Initialize(DataCache.masters);
        done();
    }
}
