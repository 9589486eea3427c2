using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Api;

/// <summary>A new player's start through the request facade, against the local server over loopback.</summary>
public sealed class RequestRoadTests : IAsyncLifetime
{
    private const long TakeOverPassword = 987654;
    private ApiWorld world = null!;

    public async Task InitializeAsync() => world = await ApiWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_new_player_registers_and_logs_in_and_every_callback_finds_the_cache_merged()
    {
        var seen = new List<string>();
        void Note(string what) => world.Bus.Add("callback " + what);

        ApiUtil.Request<Init>(null, init =>
        {
            Note("Init");
            Assert.Same(init.models["config"], DataCache.ServerConfig);
            Assert.Equal(1_700_000_000L, DataCache.serverUnixTime);
            ApiUtil.Request<UserRegister>(null, register =>
            {
                Note("UserRegister");
                Assert.Equal(register.datas["playerid"], DataCache.UserId);
                Assert.Equal(register.datas["token"], DataCache.UserToken);
                Assert.True(DataCache.HasUserId());
                ApiUtil.Request<UserLogin>(null, login =>
                {
                    Note("UserLogin");
                    Assert.Same(login.models["user"], DataCache.User);
                    Assert.Same(login.models["config"], DataCache.ServerConfig);
                    Assert.Equal(login.datas["session_token"], DataCache.SessionToken);
                    seen.Add("done");
                });
            });
        });
        world.RunUntil(() => world.Bus.Contains("Veko.API.Notice.RequestEnd|Veko.API.Response.UserLogin"), "login handled");

        Assert.Equal(["done"], seen);
        Assert.Equal(
        [
            "Veko.API.Notice.RequestStart", "API.Request.Start|Init", "callback Init",
            "Veko.API.Notice.RequestStart", "API.Request.Start|UserRegister", "Veko.API.Notice.RequestEnd|Veko.API.Response.Init",
            "callback UserRegister",
            "Veko.API.Notice.RequestStart", "API.Request.Start|UserLogin", "Veko.API.Notice.RequestEnd|Veko.API.Response.UserRegister",
            "callback UserLogin",
            "Veko.API.Notice.RequestEnd|Veko.API.Response.UserLogin",
        ], world.Bus.Where(e => e.StartsWith("Veko.API.Notice.", StringComparison.Ordinal) || e.StartsWith("callback", StringComparison.Ordinal)
            || e.StartsWith("API.Request.Start", StringComparison.Ordinal)));
        Assert.Equal(DataCache.UserId, DataCache.User!.playerid);
        Assert.Equal(1_700_000_000L, DataCache.ServerNowTime());
        Assert.Equal(0, world.Facade.pendingCount);
        Assert.Empty(world.Exceptions);

        // The identity is stored under the environment's keys, and a new process logs the same player in.
        long player = DataCache.UserId;
        string stored = File.ReadAllText(world.CredentialsPath);
        Assert.Contains($"\"{ApiWorld.EnvName}user_id\":\"{player}\"", stored);
        world.Restart();
        Assert.Equal(player, DataCache.UserId);
        Assert.Null(DataCache.User);
        var again = world.Call<UserLogin>();
        Assert.Equal(player, DataCache.User!.playerid);
        Assert.Same(again.models["user"], DataCache.User);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void The_take_over_password_stays_out_of_logs_stored_files_and_client_reports()
    {
        world.Call<Init>();
        world.Call<UserRegister>();
        world.Server.Players.Update(DataCache.UserId, p => p.DeviceChangePw = TakeOverPassword);
        world.Call<UserLogin>();
        Assert.Equal(TakeOverPassword, DataCache.User!.device_change_pw);

        GameContext.SendClientReport(DataCache.UserId, "report", $"pw {TakeOverPassword}, token {DataCache.UserToken}");
        world.RunUntil(() => world.Server.Context.ClientReports.Snapshot().Count == 1, "client report");

        string secret = TakeOverPassword.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var report = world.Server.Context.ClientReports.Snapshot()[0];
        Assert.Equal(DataCache.UserId, report.PlayerId);
        Assert.DoesNotContain(secret, report.Message);
        Assert.DoesNotContain(DataCache.UserToken, report.Message);
        Assert.DoesNotContain(world.Logs, l => l.Message.Contains(secret, StringComparison.Ordinal));
        Engine.SettingsStore.Save();
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(world.SettingsPath)!))
            Assert.DoesNotContain(secret, File.ReadAllText(file));
#if VEKO_DEBUG
        // Debug builds log each answer: the password is there, masked.
        Assert.Contains(world.Logs, l => l.Message.Contains("\"device_change_pw\":\"****\"", StringComparison.Ordinal));
#endif
    }

    [Fact]
    public void Reports_made_before_the_facade_can_send_go_out_with_the_next_one()
    {
        ClientReportHook.Sender = null;
        GameContext.SendClientReport(0, "early", "kept");
        ApiUtilService.ShutDown();
        ApiUtilService.StartUp();
        Assert.Single(ClientReportHook.Unsent);
        GameContext.SendClientReport(0, "later", "sent");
        world.RunUntil(() => world.Server.Context.ClientReports.Snapshot().Count == 2, "both reports");
        Assert.Equal([" early", " later"], world.Server.Context.ClientReports.Snapshot().Select(r => r.Title));
        Assert.Empty(ClientReportHook.Unsent);
    }
}
