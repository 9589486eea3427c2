using System.Collections;
using Brennow.Service;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Desktop;

/// <summary>
/// The toy screens of "--flow-demo": the player logs in with a few toys and materials given on the
/// in-process server and opens the toy list scene; "toys" shows the archive, "toy-sheet" a toy's
/// sheet from the craft mode, "toy-craft" that toy crafted, "toy-exchange" a trade's result,
/// "toy-history" the friends that played with that toy; "toy-shortcut" the shortcut of the toy on the
/// park's first rest, opened as the park's long press would.
/// </summary>
public static class ToyShowcase
{
    public static readonly string[] Names = ["toys", "toy-sheet", "toy-craft", "toy-exchange", "toy-history", "toy-shortcut"];

    public static IEnumerator Run(Behaviour host, string name, Veko.LocalServer.LocalGameServer? server)
    {
        var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
        title.skipOpeningMovie = true;
        title.OnTap();
        while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
        yield return new WaitRealSeconds(0.5f);
        // The park has no toy list button yet: the player's holdings are set on the server and the list scene opened as the button would.
        server?.Players.Update(DataCache.User!.playerid, p =>
        {
            p.Toys[1] = 3;
            p.Toys[2] = 1;
            p.Toys[3] = 2;
            p.Toys[9] = 1;
            p.NewToys = [2, 9];
            p.Materials = [12, 6, 4, 3, 5];
            p.AttractionCoin = 20;
            p.Friends = [new Veko.LocalServer.State.PlayerFriend { FriendId = 10001001, ToyAppearances = new() { [2] = 9 } }, new Veko.LocalServer.State.PlayerFriend { FriendId = 10002002, ToyAppearances = new() { [2] = 5 } }, new Veko.LocalServer.State.PlayerFriend { FriendId = 10003001, ToyAppearances = new() { [2] = 5 } }, new Veko.LocalServer.State.PlayerFriend { FriendId = 10001002, ToyAppearances = new() { [2] = 2 } }];
        });
        bool refreshed = false;
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid }, _ => refreshed = true);
        while (!refreshed) yield return null;
        // The list's first-visit guide has been seen: the screenshots show the list itself.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitToyArchive, 1);
        if (name == "toy-shortcut")
        {
            ModalService.ShutDown();
            ModalService.StartUp();
            host.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.ToyShortcut, (object?)(7L * 100 + 1));
            while (Opened<ToyShortcutModal>(Modal.ToyShortcut) is null || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.5f);
            Console.WriteLine("[showcase] toy-shortcut shown");
            yield break;
        }
        host.Publish("Scene.Request.Change", Scene.ToyList);
        ToyArchiveModal? archive;
        while ((archive = Opened<ToyArchiveModal>(Modal.ToyArchive)) is null || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(0.6f);
        if (name == "toys")
        {
            Console.WriteLine("[showcase] toys shown");
            yield break;
        }
        bool exchange = name == "toy-exchange";
        archive.modeFilter!.transform.Find(exchange ? "Exchange" : "Build")!.GetComponent<Toggle>()!.isOn = true;
        yield return new WaitRealSeconds(0.6f);
        var tile = archive.scrollView!.GetComponentsInChildren<ToyArchiveTile>().First(t => t.data?.masterToy.id == (exchange ? 1 : 2));
        tile.GetComponent<Button>()!.onClick.Invoke();
        if (exchange)
        {
            ToyDetailExchangeModal? trade;
            while ((trade = Opened<ToyDetailExchangeModal>(Modal.ToyDetailExchange)) is null || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.8f);
            trade.Exchange();
            while (trade.modalType != ToyDetailExchangeModal.Modal.Result) yield return null;
            yield return new WaitRealSeconds(0.5f);
            Console.WriteLine("[showcase] toy-exchange shown");
            yield break;
        }
        ToyDetailModal? sheet;
        while ((sheet = Opened<ToyDetailModal>(Modal.ToyDetail)) is null || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(0.8f);
        if (name == "toy-history")
        {
            sheet.ShowFriendHistory();
            while (Opened<ToyFriendsHistoryModal>(Modal.ToyFriendsHistory) is null || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.5f);
        }
        if (name == "toy-craft")
        {
            sheet.Craft();
            while (sheet.modalType != ToyDetailModal.Modal.BuildResult) yield return null;
            yield return new WaitRealSeconds(0.5f);
        }
        Console.WriteLine($"[showcase] {name} shown");
    }

    private static T? Opened<T>(string path) where T : ModalBase => ModalService.instance?.store.GetValueOrDefault(path) as T;
}
