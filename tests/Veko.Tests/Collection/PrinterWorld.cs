using Engine;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.LocalServer;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Collection;

/// <summary>
/// A logged-in player against the local server with its master tables applied, the modal service
/// running, the game's screens loadable and every bundle picture answered at once.
/// </summary>
internal sealed class PrinterWorld : IAsyncDisposable
{
    private PrinterWorld(ApiWorld api) => Api = api;

    public ApiWorld Api { get; }
    public Engine.Hosting.HeadlessHost Host => Api.Host;
    public List<string> Bus => Api.Bus;
    public long PlayerId => DataCache.User!.playerid;

    public static async Task<PrinterWorld> StartAsync(ServerRules? rules = null)
    {
        var api = await ApiWorld.StartAsync(new LocalServerOptions { Rules = rules ?? new ServerRules() }, screens: true);
        CompositionRoot.InstallSeams();
        var world = new PrinterWorld(api);
        LoggedInScreens.Prepare(api);
        GameContext.gachaInProgress = false;
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitGacha", 2);
        return world;
    }

    /// <summary>Opens the printer screen and lets its start-up finish.</summary>
    public GachaModal OpenPrinter()
    {
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Gacha, (object?)null);
        Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Gacha), 5, "printer open");
        var modal = (GachaModal)ModalService.instance!.store[Modal.Gacha];
        for (int i = 0; i < 8; i++) Host.Step();   // the start-up waits for the counters from its sixth step
        Publisher.Publish("Main.Notice.UserPkpkUpdateFinished");
        Host.Step();
        Host.Step();
        return modal;
    }

    public LocalServer.State.PlayerRecord Stored => Api.Server.Players.Find(PlayerId)!;

    public async ValueTask DisposeAsync()
    {
        ModalService.ShutDown();
        ImageAsync.PictureLoader = ImageAsync.LoadFromBundles;
        GameContext.gachaInProgress = false;
        GameContext.currentGachaId = 0;
        GameContext.newGachaExists = false;
        GameContext.roVoice = GameContext.RoVoice.Ro3;
        await Api.DisposeAsync();
    }
}
