/*
 * Sets up a client that can open the settings modals and save to a local server. StartAsync logs a
 * player in before it starts the modal service; Open and CloseAndSettle then publish modal
 * requests and run the host until the service has finished with them. Tests read the outcome from
 * the topic log, the save counter and the server's player record. The instance owns the API world,
 * so it must be disposed.
 */
using Engine;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Engine.UI;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Service;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Options;

/// <summary>A logged-in client with the modal service and the game's descriptions, for the settings modals.</summary>
internal sealed class OptionWorld : IAsyncDisposable
{
    /// <summary>
    /// Private, because an instance is of use only after the awaited steps in StartAsync, which
    /// also fills Topics.
    /// </summary>
    private OptionWorld(ApiWorld api) => Api = api;

    public ApiWorld Api { get; }
    public TopicLog Topics { get; private set; } = null!;

    public static async Task<OptionWorld> StartAsync()
    {
        var world = new OptionWorld(await ApiWorld.StartAsync());
        world.Api.RegisterAndLogIn();
        global::Veko.CompositionRoot.Install();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        ModalService.StartUp();
        world.Topics = new TopicLog();
        world.Api.Host.Step();
        return world;
    }

    /// <summary>
    /// Looked up afresh at each read through the logged-in player's id, so it needs a login first.
    /// </summary>
    public PlayerRecord ServerRecord => Api.Server.Players.Find(DataCache.User!.playerid)!;

    /// <summary>Saves answered so far.</summary>
    public int Saves => Api.Bus.Count(t => t.Split("|")[0] == "Veko.API.Response.UserOptionSave");

    public T Open<T>(string path) where T : ModalBase
    {
        Tellun.Publisher.Publish(ModalTopic.Request.OpenToOverlap, path, (object?)null);
        // The modal being in the store is not enough: the service must also have dropped its
        // triggered flag, which marks a change still under way.
        Api.RunUntil(() => ModalService.instance!.store.ContainsKey(path) && !ModalService.instance.triggered, path + " open");
        return (T)ModalService.instance!.store[path];
    }

    /// <summary>Closes the top modal and runs until it is gone and any save it sent is answered.</summary>
    public void CloseAndSettle(int savesBefore, bool expectSave)
    {
        // The caller reads Saves before this call. Read later, the count might already include the
        // answer, and the wait for a higher one would time out.
        Tellun.Publisher.Publish(ModalTopic.Request.Close);
        Api.RunUntil(() => GameContext.modalStack!.Count == 0 && !ModalService.instance!.triggered, "closed");
        Api.Host.Step(2);   // destroyed at the end of a frame
        // Without an expected save there is nothing to wait for, so a second of host time gives a
        // wrong one the chance to appear.
        if (expectSave) Api.RunUntil(() => Saves > savesBefore, "save answered");
        else Api.Host.Advance(1);
    }

    public static Toggle Toggle(ModalBase modal, string path) => modal.transform.Find(path)!.GetComponent<Toggle>()!;

    /// <summary>
    /// The true also searches inactive children, so a label is found even while it is hidden.
    /// </summary>
    public static string Label(ModalBase modal, string path) => modal.transform.Find(path)!.GetComponentInChildren<Text>(true)!.text!;

    public async ValueTask DisposeAsync()
    {
        // The log and the modal service go before the API world they were started on.
        Topics.Dispose();
        ModalService.ShutDown();
        await Api.DisposeAsync();
    }
}
