using System.Collections;
using AssetBundles.Manager;
using Brennow.Service;
using Master;
using Veko.Service;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// What a debug test scene started first (from the command line) needs, which the start chain and the
/// title bring up otherwise: the services of the request road, and the player logged in with the
/// game's tables and bundles.
/// </summary>
public static class DebugSceneStart
{
    /// <summary>The request facade, the server row chosen last (else the local server), the cache, the modal services, the scene service with its loading frame, and the request queue.</summary>
    public static IEnumerator Services()
    {
        ApiUtilService.StartUp();
        yield return ApiUtil.Initialize();
        if (!Config.URL.SelectLastSelectDomain()) Config.URL.SelectApiServer(Config.URL.kLocalServerIndex);
        DataCache.Initialize();
        ErrorModalService.StartUp();
        ModalService.ShutDown();
        ModalService.StartUp();
        SceneService.ShutDown();
        SceneService.StartUp();
        // A scene change waits for the loading frame to cover the screen: without the frame it never ends.
        BackGroundFrameService.StartUp();
        APIService.ShutDown();
        APIService.StartUp(Config.URL.kAPI, 60, 5);
    }

    /// <summary>
    /// The services, the bundles and the player logged in with the tables of its login answer, as the
    /// title leaves them; nothing when the tables are there already (the scene was reached from the game).
    /// </summary>
    public static IEnumerator Game()
    {
        if (Holder<FriendEntity>.List is { Count: > 0 }) yield break;
        yield return Services();
        yield return ApiUtil.RequestAsync<Init>(null, null);
        string version = DataCache.DataVersion ?? "";
        yield return AssetBundleManager.InitializeLoadedAssetBundle(Config.URL.kAPI, version);
        var manifest = AssetBundleManager.Initialize(Config.URL.kAPI, version);
        while (!manifest.IsDone()) yield return null;
        if (!DataCache.HasUserId()) yield return ApiUtil.RequestAsync<UserRegister>(null, null);
        yield return ApiUtil.RequestAsync<UserLogin>(null, null);
        yield return MasterInitializerFromAPI.Initialize(DataCache.masters);
    }
}
