using System.Collections;
using Brennow.Service;
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Desktop;

/// <summary>
/// The friend screens of the flow showcase: the player logs in, the in-process server gives them a
/// few friends (met, new, not met yet, special) and a friend staying in the park, then "friends"
/// shows the archive, "friend-sheet" a friend's sheet opened from it, and "friend-extension" the
/// stay extension the guide's talk opens, then its result once confirmed; "friend-notices" the notices of an arrival
/// one after another, each opened once the player closed the one before (first meeting, new motion, archive level-up, habitory level-up, friends gone).
/// </summary>
public static class FriendShowcase
{
    public static readonly IReadOnlyList<string> Names = ["friends", "friend-sheet", "friend-extension", "friend-notices"];
    public const long Panda = 10001001, Lion = 10001002, Capybara = 10002001, Penguin = 10002002, WhiteTiger = 10003001, Elephant = 10004001;

    public static IEnumerator Run(Behaviour owner, string showcase)
    {
        var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
        title.skipOpeningMovie = true;
        title.OnTap();
        while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
        yield return new WaitRealSeconds(0.5f);
        Seed();
        GameContext.generation2ndRecovered = true;
        // The guide's first-visit talk would cover the screens.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitFriendArchive, 1);
        bool known = false;
        ApiUtil.Request<UserFriendApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid }, _ => known = true);
        while (!known) yield return null;
        if (showcase == "friend-notices")
        {
            ModalService.ShutDown();
            ModalService.StartUp();
            var motion = new Veko.Service.API.Model.FriendMotionExtendAppearFirst(new Dictionary<string, object?> { ["friend_id"] = Panda, ["friend_motion_extend_id"] = 2L });
            var levelup = new Veko.Service.API.Model.HabitoryLevelup(new Dictionary<string, object?> { ["before_level"] = 1L, ["after_level"] = 2L });
            var archiveLevelup = new Veko.Service.API.Model.FriendLevelup(new Dictionary<string, object?>
                { ["friend_id"] = Panda, ["before_level"] = 2L, ["after_level"] = 3L, ["take_pkpk"] = 5L });
            var gone = new Veko.Service.API.Model.GoingAwayFriend(new Dictionary<string, object?>
            {
                ["friend_ids"] = new List<object?> { Lion, Capybara }, ["take_pkpk"] = 3L, ["take_coin"] = 120L, ["take_wood"] = 2L, ["take_iron"] = 1L,
            });
            foreach (var (path, data) in new (string, object?)[]
                { (Modal.FriendsNewAppear, Panda), (Modal.FriendsNewMotionAppear, motion), (Modal.FriendsArchiveLevelup, archiveLevelup), (Modal.HabitoryLevelup, levelup),
                  (Modal.GoingAwayFriend, gone) })
            {
                owner.Publish(Veko.Service.Topic.Modal.Request.Open, path, data);
                while (!ModalService.instance!.store.ContainsKey(path) || ModalService.instance.triggered) yield return null;
                Console.WriteLine($"[showcase] {path} shown");
                while (ModalService.instance.store.ContainsKey(path) || ModalService.instance.triggered) yield return null;
            }
            yield break;
        }
        if (showcase == "friend-extension")
        {
            bool loaded = false;
            ApiUtil.Request<Area>(new Dictionary<string, object?> { ["area_id"] = DataCache.User!.last_accessed_area_id, ["playerid"] = DataCache.User.playerid }, _ => loaded = true);
            while (!loaded) yield return null;
            ModalService.ShutDown();
            ModalService.StartUp();
            owner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.FriendsLeaveExtraConfirm, (object?)Panda);
            while (FlowShowcase.Opened<FriendsLeaveExtraConfirmModal>(Modal.FriendsLeaveExtraConfirm) is null || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.5f);
            Console.WriteLine("[showcase] friend-extension shown");
            yield return new WaitRealSeconds(2f);
            FlowShowcase.Opened<FriendsLeaveExtraConfirmModal>(Modal.FriendsLeaveExtraConfirm)!.TensionUp();
            while (FlowShowcase.Opened<FriendsLeaveExtraResultModal>(Modal.FriendsLeaveExtraResult) is null || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.5f);
            Console.WriteLine("[showcase] friend-extension result shown");
            yield break;
        }
        owner.Publish("Scene.Request.Change", Scene.FriendList);
        FriendsArchiveModal? archive = null;
        while ((archive = FlowShowcase.Opened<FriendsArchiveModal>(Modal.FriendsArchive)) is not { modalOn: true } || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(1.5f);
        Console.WriteLine("[showcase] friends shown");
        if (showcase != "friend-sheet") yield break;
        yield return new WaitRealSeconds(2f);
        var tile = archive!.gameObject.GetComponentsInChildren<FriendsArchiveTile>(false).First(t => t.data?.masterFriend.id == Panda);
        tile.GetComponent<Button>()!.onClick.Invoke();
        while (FlowShowcase.Opened<FriendsDetailModalCategory1>(Modal.FriendsDetail1) is null || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(0.8f);
        Console.WriteLine("[showcase] friend-sheet shown");
    }

    // What the park's arrivals would have given the player by now.
    internal static void Seed()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        FlowShowcase.LocalServer?.Players.Update(DataCache.User!.playerid, p =>
        {
            var panda = new PlayerFriend { FriendId = Panda, Level = 12, Exp = 740, TotalAppeared = 14, Newable = true, MotionExtendIds = [2] };
            panda.ToyAppearances[1] = 6;
            panda.ToyAppearances[2] = 6;
            panda.ToyAppearances[3] = 2;
            p.Friends =
            [
                panda,
                new PlayerFriend { FriendId = Lion, Level = 3, Exp = 45, TotalAppeared = 4, Newable = false },
                new PlayerFriend { FriendId = Elephant, Level = 20, Exp = 1900, TotalAppeared = 30, Newable = false },
                new PlayerFriend { FriendId = Capybara, TotalAppeared = 0, Newable = false },
            ];
            p.Coin = Math.Max(p.Coin, 1000);
            long area = p.LastAccessedAreaId;
            p.Rests.RemoveAll(r => r.AreaId == area && r.RestNo == 1);
            p.Rests.Add(new PlayerRest { AreaId = area, RestNo = 1, ToyId = 1, Spots = [new PlayerSpot { SpotNo = 1, FriendId = Panda, VisibleEnd = now + 600 }] });
        });
    }
}
