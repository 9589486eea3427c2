using Engine;
using Engine.UI;
using Veko.LocalServer.Endpoints;
using Veko.Main;
using Veko.Service;
using Veko.Tests.Flow;
using Veko.Tests.Park;
using Veko.UI;

namespace Veko.Tests.Shop;

/// <summary>A take-over tried from the park's menu with the taps a player makes, against the local server.</summary>
public sealed class ParkTakeOverTests
{
    private const string MenuButton = "UI Canvas/Panel/Contents/InvisibleGroup/MenuButton";

    /// <summary>
    /// Each failed try says why, in the server's words, over the park (the message closes the screens beneath it),
    /// and once closed leaves the park as it was: no error window, no reload, no new start of the park. Past the
    /// bounded tries the word is to try again later.
    /// </summary>
    [Fact]
    public async Task Every_failed_try_from_the_menu_says_why_and_leaves_the_park_as_it_was()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        // The menu's first-visit guide and the attraction tutorial's talk in it were met before; they have tests of their own.
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitMenu", 2);
        SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.StartMainNaviFinished);
        SettingsStore.Save();
        int parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);
        world.Host.Advance(1.5);
        var said = new List<string>();
        for (int attempt = 1; attempt <= DeviceChangeEndpoints.MaxFailures + 1; attempt++)
        {
            Tap(world, MenuButton);
            Reached(world, Modal.Menu);
            Tap(world, "MenuModal/TakeOverButton");
            Reached(world, Modal.TakeOver);
            world.Host.Advance(2.5);  // the entry counts taps 2 s after it appeared
            Tap(world, "TakeOverModal/Panel/InputButton");
            Reached(world, Modal.TakeOverInput, "try " + attempt);
            var input = (TakeOverInputModal)ModalService.instance!.store[Modal.TakeOverInput];
            input.playerIdInput!.text = "123456789";
            input.passwordInput!.text = "111111111111";
            world.Host.Step();
            Tap(world, "TakeOverInputModal/Panel/SendButton");

            Reached(world, Modal.CommonMessage);
            said.Add(ModalService.instance!.store[Modal.CommonMessage].gameObject.GetComponentsInChildren<Text>().First(t => t.name == "Message").text ?? "");
            world.Host.Advance(1);
            Tap(world, "CommonMessageModal/Panel/CloseButton");
            world.RunUntil(() => GameContext.GetModalStackPeek() is null && !ModalService.instance!.triggered, 10, "the message closed");
            world.Host.Advance(5);
            Assert.Equal(Brennow.Settings.Scene.Main, GameContext.currentScene);
            Assert.Equal(parkStarts, world.Topics.Count(MainSceneController.InitializedTopic));
            Assert.True(ErrorModalService.instance is not { errorModalQueue.Count: > 0 }, "no error window");
            Assert.Equal(0, world.Topics.Count("Veko.API.Error.ForceReload"));
        }
        Assert.Equal([.. Enumerable.Repeat(DeviceChangeEndpoints.RefusedText, DeviceChangeEndpoints.MaxFailures), DeviceChangeEndpoints.TryLaterText], said);
    }

    private static void Reached(StartupWorld world, string modal, string when = "") =>
        world.RunUntil(() => GameContext.GetModalStackPeek() == modal && !ModalService.instance!.triggered, 20,
            modal + " " + when + " (top: " + GameContext.GetModalStackPeek() + ")");

    private static void Tap(StartupWorld world, string path)
    {
        var target = GameObject.Find(path) ?? throw new InvalidOperationException("no " + path);
        var at = TitleTakeOverTests.Centre((RectTransform)target.transform);
        world.Host.PointerMove(at.X, at.Y);
        world.Host.PointerDown(at.X, at.Y);
        world.Host.Step();
        world.Host.PointerUp(at.X, at.Y);
        world.Host.Step();
    }
}
