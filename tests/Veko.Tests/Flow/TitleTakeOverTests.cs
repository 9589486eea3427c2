using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Veko.LocalServer.Endpoints;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public sealed class TitleTakeOverTests
{
    [Fact]
    public async Task A_player_made_on_one_data_folder_is_taken_over_from_the_title_of_a_fresh_one()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        TitleSceneTests.WalkNewPlayer(world);
        long id = DataCache.UserId;
        string token = DataCache.UserToken!;
        using var http = new HttpClient();
        var old = new WirePlayer(http, world.Server.BaseAddress, id, token);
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
        input.button.onClick.Invoke();

        // The moved identity is stored and the forced reload takes the game back to its title, now as that player.
        world.RunUntil(() => ErrorModalService.instance is { errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek().gameObject.activeInHierarchy, 20, "reload notice");
        Assert.Equal(id, DataCache.UserId);
        Assert.NotEqual(token, DataCache.UserToken);
        // The notice says the data arrived, not that something went wrong.
        var notice = (ImmutableErrorModal)ErrorModalService.instance!.errorModalQueue.Peek();
        Assert.Equal(DeviceChangeEndpoints.MovedInText, notice.text!.text);
        world.Host.Advance(1);
        notice.transform.Find("Panel/Button")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => world.TitleReady && world.Title!.tapToMain!.activeSelf, 30, "title of the moved player");
        Assert.Equal("プレイヤーID:" + id, GameObject.Find("TitleCanvas/Panel/PlayerId")!.GetComponent<Text>()!.text);
        world.Title!.OnTap();
        world.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Scene.Main), 30, "park as the moved player");
        Assert.Equal(id, DataCache.UserId);
        Assert.Equal(0, world.Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserRegister));
    }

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
