/*
 * Drives the status sheet and the two name screens of the game client against a local server
 * inside one ChallengeWorld. A test starts the world, logs in, opens a screen through
 * ShopTests.Open and then calls the screen's own methods in place of taps. Frames pass only when
 * the test steps or runs the host, so it waits with RunUntil before it reads a result. Results are
 * read in three places: the screen's texts, the server's player record and the world's log of
 * published topics. The name rule itself is checked without a world, on both screens and on the
 * server's endpoint.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.Endpoints;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;

namespace Veko.Tests.Shop;

public sealed class StatusAndNameTests
{
    /// <summary>
    /// A fixed start, so that the ticket and late-answer tests count their seconds from the same
    /// moment on every run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The path leads down through child names, as in "Item3/Stock". A missing child or Text ends
    /// the test with a null reference, not with an empty string that might pass for a value.
    /// </summary>
    private static string Label(GameObject at, string path) => at.transform.Find(path)!.GetComponent<Text>()!.text!;

    /// <summary>
    /// Opening alone is not enough: the sheet's texts are read only once modalOn is set, and the
    /// wait fails the test after its limit of 10.
    /// </summary>
    private static UserStatusModal OpenSheet(ChallengeWorld world)
    {
        var sheet = ShopTests.Open<UserStatusModal>(world, Modal.UserStatus);
        world.Host.RunUntil(() => sheet.modalOn, 10, "sheet filled");
        return sheet;
    }

    [Fact]
    public async Task The_sheet_shows_the_unnamed_player_its_id_materials_and_high_score_and_follows_a_rename()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        long id = DataCache.User!.playerid;
        // Written to the server's record after the log-in and before the sheet opens, so these
        // figures reach the sheet only if it gets them from the server again.
        world.Server.Context.Players.Update(id, p => { p.Materials = [1, 0, 12_345, 0, 7]; p.AttractionHiscore = 1_234_567; });
        var sheet = OpenSheet(world);

        Assert.Equal("(未設定)", sheet.nameText!.text);
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), sheet.idText!.text);
        // The five materials fill Item1 to Item5 in order, so index 2 of the record, 12,345, is
        // expected at Item3 with its thousands grouped. Zero counts are shown too, not left blank.
        Assert.Equal(["1こ", "0こ", "12,345こ", "0こ", "7こ"], Enumerable.Range(1, 5).Select(i => Label(sheet.materialsCount!, $"Item{i}/Stock")));
        Assert.Equal("1,234,567", sheet.attractionHighScoreText!.text);
        Assert.True(sheet.attractionCoinTicketParentObj!.activeSelf);

        var change = ShopTests.Open<UserNameChangeModal>(world, Modal.UserNameChange);
        world.Host.Step(2);
        // Blanks around a name are allowed and kept: the same text, untrimmed, is expected on the
        // sheet and in the server's record.
        change.inputField!.text = " はびと ";
        Assert.True(change.changeButton!.interactable);
        change.ChangeName();
        // The sheet was opened before the rename and is not opened again, so its text changes only
        // if it follows the name change by itself.
        world.Host.RunUntil(() => sheet.nameText.text == " はびと ", 10, "sheet renamed");
        Assert.Equal(" はびと ", world.Server.Context.Players.Find(id)!.Name);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.UserNameChange), 10, "change screen closed");
    }

    // Taps on the screen's button while its name is out send no second name: each answer closes a screen, and the
    // second would close the one beneath.
    [Theory]
    [InlineData(Modal.UserNameChange)]
    [InlineData(Modal.UserNameEntry)]
    public async Task Taps_while_the_name_is_out_send_it_once_and_close_only_the_name_screen(string screen)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var sheet = OpenSheet(world);
        // Holds the tap of whichever screen the case names, so that the rest of the test is the
        // same for both.
        Action send;
        if (screen == Modal.UserNameChange)
        {
            var change = ShopTests.Open<UserNameChangeModal>(world, screen);
            change.inputField!.text = "はびと";
            send = change.ChangeName;
        }
        else
        {
            var entry = ShopTests.Open<UserNameEntryModal>(world, screen);
            entry.inputField!.text = "はびと";
            send = entry.RegistName0;
        }
        world.Host.Step(2);
        bool held = false;
        // The next answer is held back for ten seconds, and the Holding callback tells the test
        // that it is now being held. Without that signal the repeated taps might come before the
        // request had reached the server.
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        send();
        world.Host.RunUntil(() => held, 10, "the held answer");
        // Three more taps, 3.3 seconds in all, stay well inside the ten seconds of the hold, so
        // all of them fall while the first answer is out.
        for (int i = 0; i < 3; i++)
        {
            world.Host.Advance(1.1);
            send();
        }
        world.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(screen) && !ModalService.instance.triggered, 10, "the name screen closed");
        // Thirty more steps give a surplus answer time to arrive and close the sheet; checked at
        // once, the assertions below could pass too early.
        world.Host.Step(30);

        // Both screens send the same UserNameChange request, so one count serves both cases. It
        // counts requests started, which would also reveal one that was never answered.
        Assert.Equal(1, world.Log.Entries.Count(e => e.Topic == Brennow.Service.Topic.API.Request.Start && e.Arg1 is UserNameChange));
        Assert.Equal("はびと", world.Server.Context.Players.Find(DataCache.User!.playerid)!.Name);
        Assert.True(ModalService.instance!.store.ContainsKey(Modal.UserStatus), "the status sheet beneath was closed too");
        Assert.True(sheet.gameObject.activeInHierarchy);
    }

    // A player may close the change screen while its name is out and open another: the late answer renames but closes
    // only the name screen, so the other stays.
    [Fact]
    public async Task A_late_name_answer_after_the_screen_was_closed_leaves_the_screen_opened_since()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        OpenSheet(world);
        var change = ShopTests.Open<UserNameChangeModal>(world, Modal.UserNameChange);
        change.inputField!.text = "はびと";
        world.Host.Step(2);
        bool held = false;
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        change.ChangeName();
        world.Host.RunUntil(() => held, 10, "the held answer");
        // The close request names no screen and so takes the topmost, here the name screen. The
        // name request stays out, as its answer is still held.
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.UserNameChange) && !ModalService.instance.triggered, 10, "the name screen closed");
        var takeOver = ShopTests.Open<TakeOverModal>(world, Modal.TakeOver);
        // Waits until the modal service has settled before the clock moves on, so the late answer
        // meets a screen that is fully open.
        world.Host.RunUntil(() => !ModalService.instance!.triggered, 10, "the take-over screen open");
        world.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Host.RunUntil(() => world.Answered(nameof(UserNameChange)) == 1, 10, "the late answer");
        world.Host.Step(30);

        // The rename counts although its screen is gone: the client's cached name has changed,
        // while the take-over screen is still on top of the stack.
        Assert.Equal("はびと", DataCache.User!.name);
        Assert.Equal(Modal.TakeOver, GameContext.GetModalStackPeek());
        Assert.True(takeOver && takeOver.gameObject.activeInHierarchy, "the late answer closed the take-over screen");
        Assert.True(ModalService.instance!.store.ContainsKey(Modal.UserStatus));
    }

    [Theory]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData("はびと😀", false)]
    [InlineData("e\u0301", false)]
    [InlineData(" ab ", true)]
    [InlineData("はびと", true)]
    public void The_typed_name_is_valid_only_without_blanks_alone_pairs_or_combining_marks(string name, bool valid)
    {
        Assert.Equal(valid, UserNameChangeModal.IsEnableInputValue(name));
        Assert.Equal(valid, UserNameEntryModal.IsEnableInputValue(name));
        // Refusal returns the reason as text, so null is what stands for a valid name here.
        Assert.Equal(valid, NameEndpoints.Refusal(name) is null);
    }

    [Fact]
    public async Task A_name_the_server_refuses_keeps_the_screen_open_shows_why_and_stores_nothing()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var change = ShopTests.Open<UserNameChangeModal>(world, Modal.UserNameChange);
        world.Host.Step(2);
        // The field's own limit would cut the text; the server's rule is what is shown here.
        change.inputField!.characterLimit = 0;
        // Thirteen characters, each of them allowed, so that only the length can be the reason for
        // the refusal.
        change.inputField.text = "とてもながいなまえですよね";
        change.ChangeName();
        // A refusal is an answer too and is counted as one. The checks for what did not happen
        // mean something only after it has come.
        world.Host.RunUntil(() => world.Answered(nameof(Veko.Service.API.UserNameChange)) == 1, 10, "answer");
        world.Host.Step(3);
        Assert.Contains(world.Log.Entries, e => e.Topic == "Modal.Request.Open" && Equals(e.Arg2, NameEndpoints.TooLongText));
        Assert.DoesNotContain(world.Log.Entries, e => e.Topic == UserStatusModal.NameChanged);
        Assert.True(ModalService.instance!.store.ContainsKey(Modal.UserNameChange));
        // A new player's stored name is the empty string, so finding it still empty shows that
        // nothing was written.
        Assert.Equal("", world.Server.Context.Players.Find(DataCache.User!.playerid)!.Name);
    }

    [Fact]
    public async Task The_guest_button_registers_the_guest_name()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var entry = ShopTests.Open<UserNameEntryModal>(world, Modal.UserNameEntry);
        world.Host.Step(2);
        Assert.False(entry.changeButton!.interactable);
        // The field is still empty and the ordinary button disabled, so the name can't come from
        // typing: the argument 1 selects the guest name.
        entry.RegistName(1);
        world.Host.RunUntil(() => world.Log.Entries.Any(e => e.Topic == UserStatusModal.NameChanged), 10, "named");
        Assert.Equal("ゲスト", world.Server.Context.Players.Find(DataCache.User!.playerid)!.Name);
    }

    /// <summary>
    /// With 0 tickets one is due and the sheet keeps asking; with 99, the cap, it must not ask at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(99L, false)]
    public async Task The_ticket_watch_fetches_the_record_each_second_while_a_ticket_is_due_and_stops_at_the_cap(long tickets, bool due)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        world.Server.Context.Players.Update(DataCache.User!.playerid, p => { p.AttractionTicket = tickets; p.AttractionTicketRecoverStarted = 0; });
        var sheet = OpenSheet(world);
        // Lets 2.5 seconds pass in both cases, so that the zero expected at the cap is measured
        // over a time in which a watch would have sent requests.
        world.Host.Advance(2.5);
        world.Host.Step(3);
        if (due) world.Host.RunUntil(() => sheet.ticketRequestsSent >= 3, 10, "three watch requests");
        else Assert.Equal(0, sheet.ticketRequestsSent);
    }
}
