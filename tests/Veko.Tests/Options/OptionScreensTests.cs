/*
 * Drives the option and push notification modals against a logged-in client and the local server.
 * The tests flip toggles directly, check the effects that follow at once (settings, topics,
 * labels), then close the modal and look at what reached the server. Both screens save the same
 * complete record, so each test also checks the half its own screen does not show. The save
 * counter is read before closing and compared afterwards.
 */
using Engine;
using Engine.Platform;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.Options.OptionWorld;

namespace Veko.Tests.Options;

public class OptionScreensTests
{
    private const string Bgm = "Panel/BGM/Button", Se = "Panel/SE/Button", Voice = "Panel/Voice/Button";

    [Fact]
    public async Task The_options_show_the_stored_state_switch_at_once_and_save_the_whole_record_once_when_closed()
    {
        await using var world = await OptionWorld.StartAsync();
        // The toggles show the opposite of mute: three muted channels must come up as three
        // toggles that are off.
        Option.BGM.mute = Option.SE.mute = Option.Voice.mute = true;
        // Cleared before the modal opens, so that the single voice request found below is the
        // modal's own.
        world.Topics.Entries.Clear();
        var modal = world.Open<OptionModal>(Modal.Option);

        foreach (string path in new[] { Bgm, Se, Voice })
        {
            Assert.False(Toggle(modal, path).isOn);
            Assert.Equal("OFF", Label(modal, path));
        }
        Assert.Equal("Ver 1.5.0", modal.transform.Find("Version")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal($"プレイヤーID {DataCache.User!.playerid}", modal.transform.Find("UserID")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(["ro1_067", "ro3_063"], (string[])world.Topics.Of("Audio.Request.Voice.Play").Single().Arg1!);
        // If filling in the toggles counted as a change, closing an untouched screen would send a
        // save.
        Assert.False(modal.valueChanged);   // showing the state fired no change

        Toggle(modal, Bgm).isOn = true;
        // The fallback of 1 makes a missing key fail the check: 0 can only come from a stored
        // value.
        Assert.Equal(0, SettingsStore.GetInt("BGM.mute", 1));
        Assert.Equal(false, world.Topics.Of("Audio.Request.BGM.Mute").Single().Arg1);
        Assert.Equal("ON", Label(modal, Bgm));
        // Effects are still muted at this point, so switching the music on requests no switch
        // sound.
        Assert.Equal(0, world.Topics.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 10)));

        Toggle(modal, Se).isOn = true;   // heard, as the effects were just unmuted
        // The order matters: the unmute has to go out before the sound, or the sound would be
        // asked for while effects are still muted.
        var seEntries = world.Topics.Entries.Where(e => e.Topic.StartsWith("Audio.Request.SE.", StringComparison.Ordinal)).Select(e => (e.Topic, e.Arg1)).ToList();
        Assert.Equal([("Audio.Request.SE.Mute", (object?)false), ("Audio.Request.SE.PlayName", 10)], seEntries);
        Toggle(modal, Se).isOn = false;   // switching off plays nothing
        Toggle(modal, Se).isOn = true;
        // Off, on, off, on: the two steps to on give one sound each, and the step to off gives
        // none.
        Assert.Equal(2, world.Topics.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 10)));

        int before = world.Saves;
        world.CloseAndSettle(before, expectSave: true);
        // The toggles changed four times, once for the music and three times for the effects, yet
        // closing sends one save.
        Assert.Equal(before + 1, world.Saves);
        var record = world.ServerRecord;
        // Voice was never touched and was muted at the start, so it arrives as false.
        Assert.Equal((true, true, false), (record.Bgm, record.Se, record.Voice));
        // The notification flags went too, as the player record has them.
        Assert.Equal((DataCache.User.push_remote_all_user, DataCache.User.push_local_tavoman_blue, DataCache.User.push_local_tavoman_red),
            (record.PushRemoteAllUser, record.PushLocalTavomanBlue, record.PushLocalTavomanRed));
    }

    [Fact]
    public async Task Closing_without_a_change_sends_nothing()
    {
        await using var world = await OptionWorld.StartAsync();
        int before = world.Saves;
        world.Open<OptionModal>(Modal.Option);
        // No save is expected, so there is no answer to wait for; the helper lets a second pass
        // instead, in which an unwanted save could turn up.
        world.CloseAndSettle(before, expectSave: false);
        world.Open<PushNotificationModal>(Modal.PushNotification);
        world.CloseAndSettle(before, expectSave: false);
        Assert.Equal(before, world.Saves);
    }

    [Fact]
    public async Task The_notification_switches_change_the_record_and_their_services_and_keep_the_sound_options_on_the_server()
    {
        await using var world = await OptionWorld.StartAsync();
        FirebaseManager.Initialize();
        FirebaseManager.SetMessageReceived(true);
        Option.BGM.mute = true;   // stored locally; the push screen's save must not undo it on the server
        Option.SE.mute = false;
        Option.Voice.mute = true;
        var user = DataCache.User!;
        Assert.True(user.push_local_tavoman_blue);

        world.Topics.Entries.Clear();
        var modal = world.Open<PushNotificationModal>(Modal.PushNotification);
        Assert.True(modal.infoToggle!.isOn);
        Assert.Equal("ON", modal.tavomanSet1Text!.text);

        modal.tavomanSet1Toggle!.isOn = false;
        modal.tavomanSet1Toggle.isOn = true;   // no blue bun works now: the old reminder goes, none comes
        modal.tavomanSet2Toggle!.isOn = false;
        modal.infoToggle.isOn = false;
        var updates = world.Topics.Of("LocalPushNotification.Request.TavomanUpdate").Select(e => (e.Arg1, e.Arg2)).ToList();
        // Blue went off and on again and red went off, which makes three updates in that order.
        // The flag is false even for blue switched on, as no blue bun is at work.
        Assert.Equal([(LocalPushNotification.TavomanType.Blue, false), (LocalPushNotification.TavomanType.Blue, false), (LocalPushNotification.TavomanType.Red, false)],
            updates.Select(u => ((LocalPushNotification.TavomanType)u.Arg1!, (bool)u.Arg2!)));
        // Four switches were flipped: blue twice, red once, info once. Unlike the effects switch
        // in the option modal, these sound when going off too.
        Assert.Equal(4, world.Topics.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 10)));   // on and off alike
        Assert.Equal((false, true, false), (user.push_remote_all_user, user.push_local_tavoman_blue, user.push_local_tavoman_red));
        // Switching the info toggle off must also end the messaging subscription, beyond changing
        // the player's flag.
        Assert.Empty(PushMessagingSdk.SubscribedTopics);
        Assert.Equal("OFF", modal.infoText!.text);

        int before = world.Saves;
        world.CloseAndSettle(before, expectSave: true);
        var record = world.ServerRecord;
        Assert.Equal((false, true, false), (record.PushRemoteAllUser, record.PushLocalTavomanBlue, record.PushLocalTavomanRed));
        // The mutes true, false, true set at the top are sent inverted as false, true, false. The
        // push screen must take them from the local options, since it shows none of them.
        Assert.Equal((false, true, false), (record.Bgm, record.Se, record.Voice));
        // The client's own player data must still agree with the server after the save has been
        // answered.
        Assert.Equal((false, true, false), (DataCache.User!.push_remote_all_user, DataCache.User.push_local_tavoman_blue, DataCache.User.push_local_tavoman_red));
    }
}
