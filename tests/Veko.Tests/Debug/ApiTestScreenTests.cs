#if VEKO_DEBUG
using Brennow.Service.API;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.LocalServer;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.Debug;

/// <summary>The API test screen, started as its own scene against a local server with its development endpoints.</summary>
[Collection(BusCollection.Name)]
public sealed class ApiTestScreenTests : IAsyncLifetime
{
    private ApiWorld world = null!;
    private readonly List<APIBase> sent = [];
    private readonly Subscriber listener = new();

    public async Task InitializeAsync()
    {
        world = await ApiWorld.StartAsync(new LocalServerOptions { DevelopTools = true }, screens: true);
        Config.URL.SetLocalServer(world.Server.BaseAddress);
        Config.URL.ClearLastSelectDomain();
        listener.Subscribe<APIBase>("API.Request.Start", sent.Add);
    }

    public async Task DisposeAsync()
    {
        listener.Unsubscribe();
        Veko.Service.ModalService.ShutDown();
        Veko.Service.ErrorModalService.ShutDown();
        Veko.Service.BackGroundFrameService.ShutDown();
        Brennow.Service.SceneService.ShutDown();
        await world.DisposeAsync();
    }

    private ApiTestController Open()
    {
        Assert.True(SceneManager.LoadSceneNow("ApiTest"));
        world.Host.Step();
        var screen = ApiTestController.instance!;
        world.RunUntil(() => screen.madeButtons.Count == screen.apiInfos2.Length + 1, "buttons");
        return screen;
    }

    private static string Label(Button b) => b.GetComponentInChildren<Text>(true)!.text ?? "";

    private static void Press(ApiTestController screen, string label) =>
        screen.madeButtons.Single(b => Label(b) == label).onClick.Invoke();

    [Fact]
    public void A_device_without_a_player_registers_once_before_the_buttons_appear_in_table_order()
    {
        var screen = Open();

        Assert.Equal(["api/user_register"], sent.Select(r => r.endPoint));
        Assert.True(DataCache.HasUserId());
        Assert.Equal(
            ["ユーザ登録", "ログイン", "ユーザ名変更", "オプションセーブ", "エリア移動", "エリア解放", "遊び道具配置", "遊び道具作成",
             "タボまん設置(青)", "タボまん設置(赤)", "タボまんを投げる", "あそびどうぐのnew消し", "フレンズのnew消し", "うもトークのnew消し",
             "フレンズ詳細", "あそびどうぐ詳細", "機種変更パスワード要求", "機種変更", "開発用プレゼント追加",
             "echo(強制アップデート)", "echo(強制リロード)", "echo(メンテナンス)", "うもトーク"],
            screen.madeButtons.Select(Label));
        Assert.False(screen.button!.gameObject.activeSelf);
    }

    [Fact]
    public void The_present_entry_sends_its_eight_grants_one_after_another()
    {
        world.RegisterAndLogIn();
        var screen = Open();
        sent.Clear();
        var order = new List<string>();
        var fields = new List<Dictionary<string, object?>>();
        listener.Subscribe<APIBase>("API.Request.Start", r =>
        {
            order.Add("start");
            fields.Add(new Dictionary<string, object?>(r.requestData!));
        });
        listener.Subscribe("Veko.API.Response.DevelopUserPresentSend", () => order.Add("answer"));

        Press(screen, "開発用プレゼント追加");
        world.RunUntil(() => sent.Count == 8, "eight requests");

        // Each request waits for the answer before it; the fixture's toy table has no toy 5, so the
        // server refuses the last grant and only the seven before it reach the box.
        Assert.Equal(Enumerable.Repeat(new[] { "start", "answer" }, 7).SelectMany(p => p).Append("start"), order);
        Assert.Equal(ApiTestController.PresentGrants.Select(g => g.Field),
            fields.Select(f => f.Keys.Single(k => k.StartsWith("take_", StringComparison.Ordinal))));
        Assert.All(fields, f => Assert.Equal("開発用テスト", f["comment"]));
        var presents = world.Server.Players.Find(DataCache.UserId)!.Presents.Where(p => p.Comment != LocalServer.ServerRules.WelcomeComment);
        Assert.Equal(ApiTestController.PresentGrants.Take(7).Select(g => (g.Field, g.Amount)), presents.Select(p => (p.Field, p.Value)));
    }

    [Fact]
    public void The_maintenance_echo_stops_the_queue_with_the_servers_message()
    {
        world.RegisterAndLogIn();
        var screen = Open();

        Press(screen, "echo(メンテナンス)");

        world.RunUntil(() => world.Bus.Contains("Veko.API.Error.Maintenance|ただいまメンテナンス中です。"), "maintenance");

        // Its タイトルへ goes back to the start: the scene started first has the loading frame a change waits for.
        Veko.Service.ErrorModalBase? shown = null;
        world.RunUntil(() => Veko.Service.ErrorModalService.instance is { errorModalQueue.Count: > 0 } s
            && (shown = s.errorModalQueue.Peek()) is Veko.Service.APIErrorMaintenanceModal && shown.gameObject.activeInHierarchy, "maintenance modal");
        world.Host.Advance(0.6);
        shown!.GetComponentInChildren<Veko.Service.ErrorModalToTitleButton>()!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => SceneManager.GetActiveScene().name == "Splash", "back at the splash");
    }

    [Fact]
    public void The_take_over_with_its_player_id_as_a_number_is_answered_not_refused_as_malformed()
    {
        world.RegisterAndLogIn();
        var screen = Open();
        Environment.SetEnvironmentVariable(ApiTestTakeOverPassword.EnvironmentVariable, "12345678");
        try
        {
            Press(screen, "機種変更");
            world.RunUntil(() => world.Published("Veko.API.Response.DeviceChangeEnd") > 0, "answered");
        }
        finally
        {
            Environment.SetEnvironmentVariable(ApiTestTakeOverPassword.EnvironmentVariable, null);
        }

        // No take-over is open for the player: the server's refusal is told, no error screen.
        Assert.Contains("Modal.Request.Open|CommonMessageModal", world.Bus);
        Assert.DoesNotContain(world.Bus, t => t.StartsWith("API.Error.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_take_over_without_a_configured_password_sends_nothing()
    {
        world.RegisterAndLogIn();
        var screen = Open();
        sent.Clear();
        Environment.SetEnvironmentVariable(ApiTestTakeOverPassword.EnvironmentVariable, null);

        Press(screen, "機種変更");
        world.Host.Step();

        Assert.Empty(sent);
        Assert.Contains(world.Logs, l => l.Message == ApiTestController.NoPasswordMessage);
    }
}
#endif
