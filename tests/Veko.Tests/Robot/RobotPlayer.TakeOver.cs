using Engine;
using Engine.UI;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Park;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The take-over road: with a password shown, the player takes the account to a second device (a data folder
/// with nothing stored) by typing the id and password at its title, plays there, and later takes it back to the
/// first device, whose stored login the server then knows as moved away. Both devices talk to the same server.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often a shown password is taken to the other device.
    private const double TakeOverChance = 0.6;
    // The data folder of the device not in play, while the other plays.
    private string? otherDevice;
    private bool takingOver;

    /// <summary>Whether the client's error topic is one the robot caused (a take-over ends in a reload notice; a stop event; an injected fault).</summary>
    public bool Expects(string topic) => takingOver && topic == Veko.Service.Topic.ServerError.ForceReload || StopEventExplains(topic)
        || (topic.StartsWith("API.Error.", StringComparison.Ordinal) || topic.StartsWith("Veko.API.Error.", StringComparison.Ordinal)) && FaultExplains(topic);

    private bool forceTakeOver;

    /// <summary>The take-over road at once, from the park: the menu's take-over screen, its password shown, then the other device.</summary>
    public void TakeOverNow()
    {
        // The walk plays on until the park is its own again, past any fault.
        for (int i = 0; i < 100 && (!watch.ParkQuiet() || FaultOpen); i++) PlayFor(5);
        if (!watch.ParkQuiet() || FaultOpen) throw Fail("the park was not quiet for the take-over, with no fault open, within eight minutes of play");
        Note("open " + Modal.TakeOver);
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.TakeOver, (object?)null);
        Run(() => GameContext.GetModalStackPeek() == Modal.TakeOver && ModalService.instance is { triggered: false }, 20, "the take-over screen");
        double until = Now + 1.5;
        Run(() => Now >= until, 5, "the screen's tap guard");
        var screen = (TakeOverModal)ModalService.instance!.store[Modal.TakeOver];
        var ask = screen.buttonConfirmation is { gameObject.activeInHierarchy: true } confirm ? confirm : screen.buttonReset!;
        TapControl(ask, Flow.TitleTakeOverTests.Centre((RectTransform)ask.transform));
        Run(() => GameContext.GetModalStackPeek() == Modal.TakeOverPassword && ModalService.instance is { triggered: false }, 30, "the password screen");
        until = Now + 1;
        Run(() => Now >= until, 5, "the screen's tap guard");
        var show = ModalService.instance!.store[Modal.TakeOverPassword].transform.Find("Panel/ShowButton")!.GetComponent<Button>()!;
        TapControl(show, Flow.TitleTakeOverTests.Centre((RectTransform)show.transform));
        forceTakeOver = true;
        if (!TakeOverRoad()) throw Fail("the password screen shows no password to take over with");
        forceTakeOver = false;
    }

    private bool TakeOverRoad()
    {
        if (GameContext.GetModalStackPeek() != Modal.TakeOverPassword || ModalService.instance is not { triggered: false } modals
            || modals.store.GetValueOrDefault(Modal.TakeOverPassword) is not TakeOverPasswordModal { PasswordShown: true } shown
            || shown.playerIdInput?.text is not { Length: > 0 } id || shown.passwordInput?.text is not { Length: > 0 } password
            || password == TakeOverPasswordModal.Mask || FaultOpen || !forceTakeOver && random.NextDouble() >= TakeOverChance) return false;
        var before = World.Server.Players.Find(DataCache.UserId) ?? throw Fail("the server has no record of the player " + DataCache.UserId);
        (long coin, long toys, int friends, int areas) = (before.Coin, before.Toys.Values.Sum(), before.Friends.Count, before.Areas.Count);
        bool back = otherDevice is not null;
        Note(back ? "take-over back to the first device" : "take-over to a second device");
        // The device in play is put away; the other one (nothing stored, or the first device's folder) comes out.
        World.Host.Dispose();
        string away = World.Folder + (back ? "-second" : "-first");
        if (Directory.Exists(away)) Directory.Delete(away, recursive: true);
        Directory.Move(World.Folder, away);
        if (back) Directory.Move(otherDevice!, World.Folder);
        else Directory.CreateDirectory(World.Folder);
        otherDevice = back ? null : away;
        if (back) Directory.Delete(away, recursive: true);
        takingOver = true;
        watch.ClientStarting();
        StartClient();
        tapper = new OverlayTapper(World.Host);
        watch.ClientStarted();
        World.RunToTitleReady(60);
        bool typed = false;
        double nextTap = Now + 2.5;
        Run(() =>
        {
            // The park takes it from here (its guide, if this device's tutorial asks again, is the walk's).
            if (watch.ParkStarted || GameContext.currentScene == Brennow.Settings.Scene.Main && World.Title is null) return true;
            if (Now < nextTap || ModalService.instance is not { triggered: false } m) return false;
            nextTap = Now + 1;
            // A notice (the data moved in, or this device's login moved away) is closed by its button.
            if (ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } notice && notice.gameObject.activeInHierarchy)
            {
                if (notice.transform.Find("Panel/Button")?.GetComponent<Button>() is { } ok) TapControl(ok, Flow.TitleTakeOverTests.Centre((RectTransform)ok.transform));
                // The reload answers the take-over's request with no end of it.
                watch.RequestsDropped();
                return false;
            }
            if (m.store.GetValueOrDefault(Modal.TakeOverInput) is TakeOverInputModal input && input.playerIdInput is { } idField && input.passwordInput is { } pwField && input.button is { } send)
            {
                if (!typed)
                {
                    Roads.Type(idField, id);
                    Roads.Type(pwField, password);
                }
                // One send: a second one would spend the password on a take-over already done.
                if (!typed && send.IsInteractable()) TapControl(send, Flow.TitleTakeOverTests.Centre((RectTransform)send.transform));
                typed = true;
                return false;
            }
            if (World.Title is { } title && World.TitleReady)
            {
                if (title.tapToMain is { activeSelf: true }) World.Host.Click(375, 900);
                else if (GameObject.Find("TitleCanvas/Panel/TakeOverInputButton") is { activeInHierarchy: true } entry)
                    TapControl(entry.GetComponent<Button>()!, Flow.TitleTakeOverTests.Centre((RectTransform)entry.transform));
            }
            return false;
        }, 180, "the park after the take-over");
        takingOver = false;
        Restarts++;
        // Nothing of the account is lost on the way, and the device in play is the account's.
        var after = World.Server.Players.Find(DataCache.UserId) ?? throw Fail("the server has no record of the player " + DataCache.UserId);
        if (DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) != id) throw Fail($"the take-over to player {id} ended as player {DataCache.UserId}");
        if (after.Coin < coin || after.Toys.Values.Sum() < toys || after.Friends.Count < friends || after.Areas.Count < areas)
            throw Fail($"the take-over lost part of the account: coins {coin} → {after.Coin}, toys {toys} → {after.Toys.Values.Sum()}, friends {friends} → {after.Friends.Count}, areas {areas} → {after.Areas.Count}");
        Roads.Count(back ? "take-over-back" : "take-over-away");
        nextRestart = Now + RestartEvery();
        return true;
    }

    /// <summary>The device put away at the walk's end goes with the world's own folder.</summary>
    private void DropOtherDevice()
    {
        if (otherDevice is not null && Directory.Exists(otherDevice)) Directory.Delete(otherDevice, recursive: true);
    }
}
