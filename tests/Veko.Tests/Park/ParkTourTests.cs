using System.Numerics;
using Brennow;
using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using Veko.Attraction;
using Veko.Main;
using Veko.Tests.Flow;
using Veko.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Park;

/// <summary>
/// A player's walk through the game from the park: every screen is reached by pressing the buttons the
/// program's own park scene and screens place, where the player sees them, and left with the back key.
/// </summary>
public sealed class ParkTourTests
{
    private const string Buttons = "UI Canvas/Panel/Contents/InvisibleGroup/";

    private const string StartButton = "AttractionFriendSelectModal/Panel/AttractionStartButton";

    private static readonly string[] GuidedScreens =
        ["AreaChange", "Challenge", "FriendArchive", "Gacha", "Menu", "TavomanModal", "ToyArchive", "WumoTalk"];

    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    [Fact]
    public async Task Every_button_of_the_park_and_its_menu_reaches_its_screen_and_the_back_key_returns()
    {
        // The server hands out every bundle its master tables name, as in play.
        var bundles = Veko.LocalServer.Bundles.BundleContent.FromMasters(Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.UtcNow));
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: bundles, onServer: p =>
        {
            // Two of one toy can be bartered; materials and coins enough to craft; a present waits in the box; a friend has come to play.
            p.Toys[1] = 3;
            for (int i = 0; i < p.Materials.Length; i++) p.Materials[i] = 9999;
            p.Coin = 99999;
            p.Friends.Add(new Veko.LocalServer.State.PlayerFriend { FriendId = 10001001, Level = 2, TotalAppeared = 3 });
            p.Presents.Add(new Veko.LocalServer.State.PresentRecord { Id = ++p.LastPresentId, Field = "coin", Value = 100, Comment = "おわび", Created = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
        });
        // The player has met every screen's first-visit guide and the attraction's tutorial before; the guides have their own tests.
        foreach (var screen in GuidedScreens) SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisit" + screen, 2);
        SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.StartMainNaviFinished);
        SettingsStore.Save();
        // A fresh program has chosen no friend for the attraction; an earlier test in this process may have.
        GameContext.attractionSelectedFriendId = 0;
        var tour = new Tour(world);
        tour.Settle();

        // Parts of the park's own scene screens.
        tour.Press(Buttons + "AreaListButton", Scene.AreaList, Modal.AreaList);
        tour.BackToPark();
        tour.Press(Buttons + "FriendListButton", Scene.FriendList, Modal.FriendsArchive);
        tour.BackToPark();
        // The friend selection: a met friend starts a run; coming back, the start button offers that friend again.
        var select = tour.Press(Buttons + "AttractionButton", Scene.AttractionFriendSelect, Modal.AttractionFriendSelect);
        // No friend chosen yet: nobody to start with.
        Assert.False(select.transform.Find("Panel/AttractionStartButton")!.gameObject.activeSelf);
        tour.PressTile<AttractionFriendSelectTile>(select, t => t.data?.userFriend is not null, Modal.AttractionStart);
        tour.Back(Modal.AttractionFriendSelect);
        tour.BackToPark();
        tour.Press(Buttons + "AttractionButton", Scene.AttractionFriendSelect, Modal.AttractionFriendSelect);
        tour.Press(StartButton, null, Modal.AttractionStart);
        tour.Back(Modal.AttractionFriendSelect);
        tour.BackToPark();
        tour.Press(Buttons + "ChallengeButton", Scene.Challenge, Modal.Challenge);
        tour.BackToPark();
        tour.Press(Buttons + "GachaButton", Scene.Gacha, Modal.Gacha);
        tour.BackToPark();

        // The toy list in each of its modes, with the toy sheet and the exchange sheet.
        var archive = (ToyArchiveModal)tour.Press(Buttons + "ToyButton", Scene.ToyList, Modal.ToyArchive);
        Assert.Equal(ToyArchiveModal.Mode.Catalog, archive.currentMode);
        tour.PressToggle(archive, "Build");
        Assert.Equal(ToyArchiveModal.Mode.Build, archive.currentMode);
        tour.PressTile<ToyArchiveTile>(archive, t => t.data is not null, Modal.ToyDetail);
        tour.Back(Modal.ToyArchive);
        tour.PressToggle(archive, "Exchange");
        Assert.Equal(ToyArchiveModal.Mode.Exchange, archive.currentMode);
        tour.PressTile<ToyArchiveTile>(archive, t => t.data is not null, Modal.ToyDetailExchange);
        tour.Back(Modal.ToyArchive);
        tour.BackToPark();

        var put = (ToyArchiveModal)tour.LongPressRest("1", Modal.ToyArchive);
        Assert.Equal(ToyArchiveModal.Mode.Put, put.currentMode);
        tour.BackToPark(sceneChange: false);

        tour.ToggleView(Buttons + "VisibleButton");

        // The menu's screens.
        tour.Press(Buttons + "MenuButton", null, Modal.Menu);
        tour.Press("MenuModal/Present/PresentButton", null, Modal.PresentList);
        tour.Back(Modal.Menu);
        tour.Press("MenuModal/ToyArchiveButton", null, Modal.ToyArchive);
        tour.Back(Modal.Menu);
        tour.Press("MenuModal/FriendsArchiveButton", null, Modal.FriendsArchive);
        tour.Back(Modal.Menu);
        tour.Press("MenuModal/UserStatusButton", null, Modal.UserStatus);
        tour.PressIn(Modal.UserStatus, typeof(UserNameChangeButton), Modal.UserNameChange);
        tour.Back(Modal.UserStatus);
        tour.PressIn(Modal.UserStatus, typeof(ShopCoinButton), Modal.ShopCoin);
        tour.Back(Modal.UserStatus);
        tour.PressIn(Modal.UserStatus, typeof(ShopAttractionTicketButton), Modal.ShopAttractionTicket);
        tour.Back(Modal.UserStatus);
        tour.Back(Modal.Menu);
        tour.Press("MenuModal/WumoTalkListButton", Scene.WumoTalkList, Modal.WumoTalkArchive);
        tour.BackToPark();
    }

    /// <summary>Presses, waits and goes back as a player would; every step names what it waited for.</summary>
    private sealed class Tour(StartupWorld world)
    {
        private int parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);

        /// <summary>Lets the taps guards of a fresh screen run out.</summary>
        public void Settle() => world.Host.Advance(1.5);

        public static string? Top => GameContext.GetModalStackPeek();

        /// <summary>Taps the middle of the placed, visible button at <paramref name="path"/> and waits for its screen.</summary>
        public ModalBase Press(string path, Scene? scene, string modal)
        {
            var target = GameObject.Find(path);
            Assert.True(target is { activeInHierarchy: true }, path + " is placed and shown");
            TapAt(Middle(target!.GetComponent<RectTransform>()!, path));
            return Reached(scene, modal, path);
        }

        /// <summary>Taps the one button carrying <paramref name="button"/> on the open screen <paramref name="screen"/>.</summary>
        public ModalBase PressIn(string screen, Type button, string modal)
        {
            var shown = ModalService.instance!.store[screen];
            var found = shown.gameObject.GetComponentsInChildren<Behaviour>().Where(b => b.GetType() == button && b.gameObject.activeInHierarchy).ToList();
            Assert.True(found.Count == 1, screen + " shows one " + button.Name);
            TapAt(Middle(found[0].GetComponent<RectTransform>()!, button.Name));
            return Reached(null, modal, button.Name);
        }

        public void PressToggle(ToyArchiveModal archive, string mode)
        {
            var toggle = archive.modeFilter!.transform.Find(mode)!;
            TapAt(Middle(toggle.GetComponent<RectTransform>()!, mode));
            Settle();
        }

        /// <summary>Taps the first shown tile of the screen that passes <paramref name="pick"/>.</summary>
        public void PressTile<T>(ModalBase screen, Func<T, bool> pick, string modal) where T : Behaviour
        {
            var tile = screen.gameObject.GetComponentsInChildren<T>().FirstOrDefault(t => t.gameObject.activeInHierarchy && pick(t));
            Assert.True(tile is not null, "a " + typeof(T).Name + " on " + screen.gameObject.name);
            TapAt(Middle(tile!.GetComponent<RectTransform>()!, typeof(T).Name));
            Reached(null, modal, typeof(T).Name);
        }

        /// <summary>Taps the park's view toggle, then open ground: the buttons go and come back.</summary>
        public void ToggleView(string path)
        {
            var group = GameObject.Find(path.Substring(0, path.LastIndexOf('/')))!.GetComponent<CanvasGroup>()!;
            TapAt(Middle(GameObject.Find(path)!.GetComponent<RectTransform>()!, path));
            Assert.True(GameContext.onUIViewOffMode, "the view toggle hides the buttons");
            Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
            Settle();
            TapAt(new Vector2(560, 420));
            Assert.False(GameContext.onUIViewOffMode, "a tap on the park brings the buttons back");
            Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
            Settle();
        }

        /// <summary>Holds a finger on an empty rest spot of the park until the toy list opens for it.</summary>
        public ModalBase LongPressRest(string rest, string modal)
        {
            var spot = GameObject.Find("Area/Toys/" + rest)!;
            var camera = AreaCamera.transform;
            camera.position = new Vector3(spot.transform.position.X, camera.position.Y, camera.position.Z);
            world.Host.Step();
            Vector2 at = AreaCamera.WorldToScreenPoint(new Vector3(spot.GetComponent<CapsuleCollider2D>()!.WorldCenter, 0));
            world.Host.PointerMove(at.X, at.Y);
            world.Host.PointerDown(at.X, at.Y);
            world.Host.Step();
            world.Host.Advance(0.8);
            world.Host.PointerUp(at.X, at.Y);
            world.Host.Step();
            return Reached(null, modal, "rest " + rest);
        }

        public void Back(string to)
        {
            world.Host.PressKey(KeyCode.Escape);
            world.RunUntil(() => Top == to, 10, "back to " + to + " (top: " + Top + ", phase " + GameContext.gamePhase
                + ", guide " + NavigationModalService.isNavigationModalOpened + ", stack " + string.Join(",", ModalService.instance!.store.Keys) + ")");
            Settle();
        }

        public void BackToPark(bool sceneChange = true)
        {
            world.Host.PressKey(KeyCode.Escape);
            if (sceneChange)
            {
                world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > parkStarts, 30,
                    "the park again (top: " + Top + ", scene " + GameContext.currentScene + ", phase " + GameContext.gamePhase
                    + ", guide " + NavigationModalService.isNavigationModalOpened + ")");
                parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);
            }
            else world.RunUntil(() => Top is null, 10, "the park again (top: " + Top + ")");
            Assert.Equal(Scene.Main, GameContext.currentScene);
            Settle();
        }

        private ModalBase Reached(Scene? scene, string modal, string what)
        {
            int from = world.Topics.Entries.Count;
            try
            {
                world.RunUntil(() => Top == modal && (scene is null || GameContext.currentScene == scene), 30, what + " opens " + modal);
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException(e.Message + " (top: " + Top + ", scene " + GameContext.currentScene + "; topics: "
                    + string.Join(", ", world.Topics.Entries.Skip(Math.Max(0, from - 3)).Select(t => t.Topic).Where(t => !t.Contains("Sparkles")).Take(40)) + ")");
            }
            Settle();
            return ModalService.instance!.store[modal];
        }

        private void TapAt(Vector2 at)
        {
            world.Host.PointerMove(at.X, at.Y);
            world.Host.PointerDown(at.X, at.Y);
            world.Host.Step();
            world.Host.PointerUp(at.X, at.Y);
            world.Host.Step();
        }

        /// <summary>The middle of the part of the rectangle that lies on the 750 x 1334 frame.</summary>
        private static Vector2 Middle(RectTransform rect, string what)
        {
            Vector2 sum = Vector2.Zero;
            int n = 0;
            for (int y = 2; y < 1334; y += 6)
                for (int x = 2; x < 750; x += 6)
                    if (rect.ContainsScreenPoint(new Vector2(x, y)))
                    {
                        sum += new Vector2(x, y);
                        n++;
                    }
            Assert.True(n > 0, what + " lies on the screen");
            return sum / n;
        }
    }
}
