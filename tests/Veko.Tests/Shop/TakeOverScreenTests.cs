/*
 * Drives the take-over screens of the game client against the local server: the one that issues a
 * password, the one that shows it and the one where it is typed in. The tests call Request and
 * ShowPassword in place of taps and step the host so that the screens can react. What the server
 * did is read from the world's count of answered requests and its log of topics. Send is the
 * shared path for typing an id and password and sending them.
 */
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;

namespace Veko.Tests.Shop;

public sealed class TakeOverScreenTests
{
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task The_issue_screen_asks_the_server_and_shows_the_password_masked_until_show_is_tapped()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var issue = ShopTests.Open<TakeOverModal>(world, Modal.TakeOver);
        world.Host.Step(2);
        // No password is open yet for this player, so the screen offers the issue button alone;
        // the two buttons swap at the end of the test.
        Assert.True(issue.buttonReset!.gameObject.activeSelf);
        Assert.False(issue.buttonConfirmation!.gameObject.activeSelf);

        issue.Request();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.TakeOverPassword), 10, "password screen");
        var shown = (TakeOverPasswordModal)ModalService.instance!.store[Modal.TakeOverPassword];
        // The password is already on the client but hidden: the field holds the fixed mask until
        // ShowPassword puts the real digits in its place.
        Assert.Equal(TakeOverPasswordModal.Mask, shown.passwordInput!.text);
        Assert.Equal(DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.playerIdInput!.text);
        // Text that still held "XXX" would mean that the expiry had not been filled in.
        Assert.DoesNotContain("XXX", shown.expiredText!.text);
        shown.ShowPassword();
        Assert.Equal(12, shown.passwordInput.text.Length);
        Assert.All(shown.passwordInput.text, c => Assert.True(char.IsAsciiDigit(c)));

        // With a password open, the screen offers the confirmation, which the server answers with the same password.
        issue.SetupView();
        Assert.True(issue.buttonConfirmation.gameObject.activeSelf);
    }

    /// <summary>
    /// The first answer is held for ten seconds while three more taps follow over 3.3 seconds. One
    /// answered DeviceChangeStart at the end means that those taps sent nothing.
    /// </summary>
    [Fact]
    public async Task Taps_on_the_issue_button_while_its_answer_is_out_ask_the_server_once()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var issue = ShopTests.Open<TakeOverModal>(world, Modal.TakeOver);
        world.Host.Step(2);
        bool held = false;
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        issue.Request();
        world.Host.RunUntil(() => held, 10, "the held answer");
        for (int i = 0; i < 3; i++)
        {
            world.Host.Advance(1.1);
            issue.Request();
        }
        world.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.TakeOverPassword), 10, "password screen");
        // A few steps after the password screen has opened let any further answer arrive before
        // the count is taken.
        world.Host.Step(5);

        Assert.Equal(1, world.Answered(nameof(DeviceChangeStart)));
    }

    [Fact]
    public async Task The_input_screen_takes_digits_only_needs_both_fields_and_sends_once()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var input = ShopTests.Open<TakeOverInputModal>(world, Modal.TakeOverInput);
        world.Host.Step(2);
        // The letter is dropped and the digits around it are kept, so "12a3" leaves 123 as the
        // player id.
        input.playerIdInput!.text = "12a3";
        world.Host.Step();
        Assert.Equal("123", input.playerId);
        Assert.False(input.button!.interactable);
        input.passwordInput!.text = "45";
        world.Host.Step();
        Assert.True(input.button.interactable);
        // Emptying one field must disable the button again, so its state has to follow each edit
        // and not just the first time both are filled.
        input.passwordInput.text = "";
        world.Host.Step();
        Assert.False(input.button.interactable);
        input.passwordInput.text = "99";
        // Two taps with no step between them: the second has to be stopped by the screen itself,
        // since no frame has passed in which the button could change.
        input.Request();
        input.Request();
        world.Host.RunUntil(() => world.Answered(nameof(DeviceChangeEnd)) >= 1, 10, "sent");
        world.Host.Step(5);
        Assert.Equal(1, world.Answered(nameof(DeviceChangeEnd)));
    }

    [Fact]
    public async Task A_take_over_whose_tries_wait_shows_the_try_later_message_and_the_right_password_works_after_the_wait()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        string id = DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Issued before the tries are used up, so that the password sent below is the right one
        // both times and only the wait decides the outcome.
        string password = world.Call<DeviceChangeStart>(new() { ["playerid"] = DataCache.UserId }).GetDeviceChangeInfo().password;
        // Someone has guessed at this player just now.
        for (int i = 0; i < LocalServer.Endpoints.DeviceChangeEndpoints.MaxFailures; i++)
            world.Server.Context.TakeOverTries.Take(System.Net.IPAddress.Loopback, DataCache.UserId, world.Clock.GetUtcNow().ToUnixTimeSeconds(), out _);

        // The loop above has used every allowed try for this player from the loopback address, the
        // one the local client calls from, so this send is over the bound.
        Send(world, id, password);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage), 10, "message shown");
        Assert.Equal(LocalServer.Endpoints.DeviceChangeEndpoints.TryLaterText, world.Log.Of(Veko.Service.Topic.Modal.Request.Open).Last().Arg2);
        // The force-reload topic is what a completed take-over publishes, so a count of zero shows
        // that the refused try moved nothing.
        Assert.Equal(0, world.Log.Count("Veko.API.Error.ForceReload"));
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        // The store must be empty, not merely free of the message, because the second Send opens
        // the input screen anew.
        world.Host.RunUntil(() => ModalService.instance!.store.Count == 0, 10, "message closed");

        // Once a full window has passed, the earlier tries no longer count against the player and
        // the same id and password go through.
        world.Clock.Advance(TimeSpan.FromSeconds(LocalServer.Endpoints.DeviceChangeEndpoints.TryWindowSeconds));
        Send(world, id, password);
        world.Host.RunUntil(() => world.Log.Count("Veko.API.Error.ForceReload") > 0, 10, "moved");
    }

    /// <summary>
    /// Steps once more after typing, so that the screen has taken both fields in before Request
    /// reads them.
    /// </summary>
    private static void Send(ChallengeWorld world, string id, string password)
    {
        var input = ShopTests.Open<TakeOverInputModal>(world, Modal.TakeOverInput);
        world.Host.Step(2);
        input.playerIdInput!.text = id;
        input.passwordInput!.text = password;
        world.Host.Step();
        input.Request();
    }
}
