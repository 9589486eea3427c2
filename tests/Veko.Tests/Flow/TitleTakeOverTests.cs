using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Faults;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public sealed class TitleTakeOverTests
{
    /// <summary>
    /// A player made on one data folder, its take-over started there; the folder emptied, as a new phone's, and
    /// its title's take-over input filled in with the id and password, ready to be sent.
    /// </summary>
    private static async Task<(StartupWorld World, WirePlayer Old, string Token, TakeOverInputModal Input)> NewPhoneReadyToTakeOver()
    {
        var world = await StartupWorld.StartAsync();
        try
        {
            return await ReadyAsync(world);
        }
        catch
        {
            await world.DisposeAsync();
            throw;
        }
    }

    private static async Task<(StartupWorld World, WirePlayer Old, string Token, TakeOverInputModal Input)> ReadyAsync(StartupWorld world)
    {
        world.StartClient();
        TitleSceneTests.WalkNewPlayer(world);
        long id = DataCache.UserId;
        string token = DataCache.UserToken!;
        var old = new WirePlayer(new HttpClient(), world.Server.BaseAddress, id, token);
        Assert.Equal(200, await old.LoginAsync());
        var (status, answer) = await old.SendAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        string password = ((long)answer!["datas"]!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);

        // The new device: nothing stored, so the title offers the terms, and the take-over beside them.
        world.Host.Dispose();
        foreach (var entry in Directory.GetFileSystemEntries(world.Folder))
        {
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true); else File.Delete(entry);
        }
        world.StartClient();
        world.RunToTitleReady();
        Assert.False(DataCache.HasUserId());
        Assert.True(world.Title!.tapToTerm!.activeSelf);
        var playerIdLabel = GameObject.Find("TitleCanvas/Panel/PlayerId");
        Assert.True(playerIdLabel is null || !playerIdLabel.activeInHierarchy);
        var entryButton = GameObject.Find("TitleCanvas/Panel/TakeOverInputButton")!;
        Assert.True(entryButton.activeInHierarchy);
        world.Host.Advance(2.5);
        var at = Centre((RectTransform)entryButton.transform);
        world.Host.Click(at.X, at.Y);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.TakeOverInput) && !ModalService.instance.triggered, 10, "take-over input open");
        Assert.False(ModalService.instance!.store.ContainsKey(Modal.Terms));
        var input = (TakeOverInputModal)ModalService.instance.store[Modal.TakeOverInput];

        Type(world, input.playerIdInput!, id.ToString(CultureInfo.InvariantCulture));
        Type(world, input.passwordInput!, password);
        Assert.Equal(password, input.password);
        Assert.Equal(new string('●', password.Length), input.passwordInput!.textComponent!.text);
        world.Host.Step();
        Assert.True(input.button!.interactable);
        return (world, old, token, input);
    }

    /// <summary>The moved identity is stored and the forced reload's notice says the data arrived, not that something went wrong.</summary>
    private static void AssertMovedIn(StartupWorld world, long id, string oldToken)
    {
        world.RunUntil(() => ErrorModalService.instance is { errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek().gameObject.activeInHierarchy
            && s.errorModalQueue.Peek() is ImmutableErrorModal, 20, "reload notice");
        Assert.Equal(id, DataCache.UserId);
        Assert.NotEqual(oldToken, DataCache.UserToken);
        var notice = (ImmutableErrorModal)ErrorModalService.instance!.errorModalQueue.Peek();
        Assert.Equal(DeviceChangeEndpoints.MovedInText, notice.text!.text);
        // The same modal tells of errors and of news like this one: its heading fits both.
        Assert.Equal("おしらせ", notice.transform.Find("Panel/Header/Title")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public async Task A_player_made_on_one_data_folder_is_taken_over_from_the_title_of_a_fresh_one()
    {
        var (world, old, token, input) = await NewPhoneReadyToTakeOver();
        await using var owned = world;
        long id = old.PlayerId;
        input.button!.onClick.Invoke();

        // The moved identity is stored and the forced reload takes the game back to its title, now as that player.
        AssertMovedIn(world, id, token);
        var notice = ErrorModalService.instance!.errorModalQueue.Peek();
        world.Host.Advance(1);
        notice.transform.Find("Panel/Button")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => world.TitleReady && world.Title!.tapToMain!.activeSelf, 30, "title of the moved player");
        Assert.Equal("プレイヤーID:" + id, GameObject.Find("TitleCanvas/Panel/PlayerId")!.GetComponent<Text>()!.text);
        world.Title!.OnTap();
        world.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Scene.Main), 30, "park as the moved player");
        Assert.Equal(id, DataCache.UserId);
        Assert.Equal(0, world.Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserRegister));
    }

    [Fact]
    public async Task A_take_over_whose_answer_is_held_past_the_time_out_moves_the_player_to_the_new_phone_on_the_retry()
    {
        var (world, old, token, input) = await NewPhoneReadyToTakeOver();
        await using var owned = world;
        bool held = false;
        world.Server.Faults.Arm(ServerFault.AnswerLateBy(TimeSpan.FromMinutes(10), "api/device_change_end") with { Holding = _ => held = true });
        input.button!.onClick.Invoke();
        world.RunUntil(() => held, 10, "the take-over's answer held");

        // Moved on the server, its answer never arrives: the time-out's modal, and its retry sends the same body again.
        world.RunUntil(() => ErrorModalService.instance is { errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek() is APIErrorTimeOutModal
            && s.errorModalQueue.Peek().gameObject.activeInHierarchy, 120, "time-out modal");
        world.Host.Advance(1);
        ErrorModalService.instance!.errorModalQueue.Peek().GetComponentInChildren<ErrorModalAPIRetryButton>()!.GetComponent<Button>()!.onClick.Invoke();

        AssertMovedIn(world, old.PlayerId, token);
        // The account is the new phone's: its token is the stored one, and the old phone is told the data moved.
        Assert.True(Veko.LocalServer.State.Credentials.Matches(DataCache.UserToken, world.Server.Players.Find(old.PlayerId)!.TokenDigest));
        var (_, _, events) = await old.CallWithEventsAsync("api/user", new JsonObject());
        Assert.Equal(DeviceChangeEndpoints.MovedEvent, (string?)events![0]!["event"]);
    }

    /// <summary>While the take-over waits for the server, the connecting sign is drawn over its input.</summary>
    [Fact]
    public async Task The_take_over_shows_the_connecting_animation_while_it_waits_for_the_server()
    {
        var (world, _, _, input) = await NewPhoneReadyToTakeOver();
        await using var owned = world;
        bool held = false;
        world.Server.Faults.Arm(ServerFault.AnswerLateBy(TimeSpan.FromMinutes(10), "api/device_change_end") with { Holding = _ => held = true });
        input.button!.onClick.Invoke();
        world.RunUntil(() => held, 10, "the take-over's answer held");
        world.Host.Step();

        var drawn = world.Host.DrawList.Commands.ToList();
        int sign = drawn.FindLastIndex(c => c.Text?.Contains(ConnectingCaption, StringComparison.Ordinal) == true);
        int send = drawn.FindLastIndex(c => c.Text?.Contains("ひきつぐ", StringComparison.Ordinal) == true);
        Assert.True(sign >= 0, "no connecting sign is drawn while the take-over waits");
        Assert.True(sign > send, "the connecting sign is drawn under the take-over's input");
    }

    private const string ConnectingCaption = "通信中";

    private static void Type(StartupWorld world, InputField field, string text)
    {
        var at = Centre((RectTransform)field.transform);
        world.Host.Click(at.X, at.Y);
        Assert.True(field.isFocused);
        world.Host.TypeText(text);
        world.Host.Step();
    }

    /// <summary>The frame point (y down) at the middle of a placed rectangle.</summary>
    internal static System.Numerics.Vector2 Centre(RectTransform rt)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rt.GetCanvasCorners(c);
        var mid = (c[0] + c[2]) / 2;
        foreach (var p in new[] { mid, new System.Numerics.Vector2(mid.X, 1334 - mid.Y) })
            if (rt.ContainsScreenPoint(p)) return p;
        throw new Xunit.Sdk.XunitException($"{rt.name}: no frame point found inside it");
    }
}
