/*
 * Checks moving a player from one install to another, mostly at the level of the server's HTTP
 * answers. The installs are WirePlayers that register and log in over the wire; in the first test
 * the game client itself is install A. Start asks for a password as the player's present install,
 * and End presents it from another one. Success is recognised by a reload event with a new token,
 * refusal by a message and an unchanged token digest in the server's record.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Veko.LocalServer.Endpoints;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.Tests.ServerState;

namespace Veko.Tests.Shop;

public sealed class TakeOverTests
{
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The device name must differ between installs of one test, as it is what they register with.
    /// Both calls have to succeed, so a returned install is already logged in.
    /// </summary>
    private static async Task<WirePlayer> NewInstall(ChallengeWorld world, HttpClient http, string device)
    {
        var install = new WirePlayer(http, world.Server.BaseAddress);
        Assert.Equal(200, await install.RegisterAsync(device));
        Assert.Equal(200, await install.LoginAsync());
        return install;
    }

    /// <summary>
    /// The password comes as a JSON number and is turned into text with the invariant culture,
    /// since End sends it as a string.
    /// </summary>
    private static async Task<(string Password, long Expire)> Start(WirePlayer install)
    {
        var (status, answer) = await install.SendAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        var datas = answer!["datas"]!;
        return (((long)datas["device_change_pw"]!).ToString(CultureInfo.InvariantCulture), (long)datas["device_change_expire"]!);
    }

    /// <summary>
    /// playerId is the player to be taken over, not the one that the sending install registered as.
    /// The status and answer are returned unchecked, because callers expect refusals as well as
    /// success.
    /// </summary>
    private static Task<(int Status, JsonObject? Answer)> End(WirePlayer from, long playerId, string password) =>
        from.SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = playerId.ToString(CultureInfo.InvariantCulture),
            ["device_change_pw"] = password,
            ["app_version"] = WirePlayer.AppVersion,
        });

    [Fact]
    public async Task Install_b_becomes_the_player_of_install_a_which_is_then_logged_out_and_the_password_is_nowhere_kept()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        // Id and token are kept in locals here because the client forgets its identity later in
        // the test, while both are still needed for the checks.
        long id = DataCache.UserId;
        string token = DataCache.UserToken!;

        // Install A (the game client) issues a password; asking again while it is open gives the same one.
        var first = world.Call<DeviceChangeStart>(new() { ["playerid"] = id });
        var again = world.Call<DeviceChangeStart>(new() { ["playerid"] = id });
        var info = first.GetDeviceChangeInfo();
        Assert.Equal((info.password, info.unixTimeExpired), (again.GetDeviceChangeInfo().password, again.GetDeviceChangeInfo().unixTimeExpired));
        Assert.Equal(12, info.password.Length);
        // A day from the server's time when it was issued (the log-in took some game time).
        Assert.InRange(info.unixTimeExpired, Now.ToUnixTimeSeconds() + 86_400, world.Clock.GetUtcNow().ToUnixTimeSeconds() + 86_400);

        using var http = new HttpClient();
        var b = await NewInstall(world, http, "install-b");
        var (status, answer) = await End(b, id, info.password);
        Assert.Equal(200, status);
        Assert.Equal(DeviceChangeEndpoints.ReloadEvent, (string)answer!["events"]!["start"]![0]!["event"]!);
        // Built from the id and token in the answer, not from B's own registration: this is B as
        // it goes on after the move, and it must be able to log in and read the player.
        var moved = new WirePlayer(http, world.Server.BaseAddress, (long)answer["datas"]!["playerid"]!, (string)answer["datas"]!["token"]!);
        Assert.Equal(id, moved.PlayerId);
        Assert.Equal(200, await moved.LoginAsync());
        Assert.Equal(200, await moved.ReadUserAsync());

        // A's next request is told it moved, and A forgets its identity.
        ApiUtil.Request<UserApi>(new() { ["playerid"] = id }, null);
        world.Host.RunUntil(() => world.Log.Entries.Any(e => e.Topic == "Veko.API.Error.ForceReload"), 10, "old install logged out");
        // Writes the settings out first, so that the files scanned below hold the state after the
        // log-out.
        Engine.SettingsStore.Save();
        DataCache.InitializeUserId();
        Assert.False(DataCache.HasUserId());
        var files = Directory.GetFiles(Path.GetDirectoryName(world.SettingsPath)!, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so finding a known file first proves that the scans
        // below look at the right folder.
        Assert.Contains(files, f => f.EndsWith("credentials.json", StringComparison.Ordinal));
        Assert.All(files, f => Assert.DoesNotContain(token, File.ReadAllText(f)));

        // The password is in no stored file, no client report and no stored record.
        Assert.All(files, f => Assert.DoesNotContain(info.password, File.ReadAllText(f)));
        Assert.All(world.Server.Context.ClientReports.Snapshot(), r => Assert.DoesNotContain(info.password, r.Message));
        var record = world.Server.Context.Players.Find(id)!;
        Assert.DoesNotContain(info.password, System.Text.Json.JsonSerializer.Serialize(record));
        // Zero is the state with no password open: a completed take-over has used it up.
        Assert.Equal(0, record.DeviceChangePw);
    }

    public static TheoryData<string> Refusals => new() { "wrong", "expired", "reused", "sixth try" };

    /// <summary>
    /// Four ways to fail, which must look the same from outside: status 200, no player data and an
    /// event with a message. Only the text differs, and only for the sixth try.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_failed_take_over_is_refused_alike_and_moves_nothing(string kind)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        using var http = new HttpClient();
        var a = await NewInstall(world, http, "install-a");
        var (password, _) = await Start(a);
        var b = await NewInstall(world, http, "install-b");
        // The right password is the default. Apart from "wrong", the cases send it as it is, so
        // what refuses them is age, earlier use or the number of tries.
        string tried = password;
        switch (kind)
        {
            case "wrong":
                // The password is random to the test, so a fixed guess could happen to match it;
                // in that case the neighbouring number is used.
                tried = password == "100000000000" ? "100000000001" : "100000000000";
                break;
            case "expired":
                // Moves on by exactly the password's lifetime of one day, so a password that has
                // just reached its expiry is already refused.
                world.Clock.Advance(TimeSpan.FromSeconds(86_400));
                break;
            case "reused":
                // The first use has to succeed, or the second would not be a reuse.
                Assert.Equal(DeviceChangeEndpoints.ReloadEvent, (string)(await End(b, a.PlayerId, password)).Answer!["events"]!["start"]![0]!["event"]!);
                break;
            case "sixth try":
                for (int i = 0; i < DeviceChangeEndpoints.MaxFailures; i++) await End(b, a.PlayerId, "1");
                break;
        }
        // Read after the switch, because the successful move in the "reused" case changes the
        // token; read earlier, the digest would differ for a good reason.
        var before = world.Server.Context.Players.Find(a.PlayerId)!.TokenDigest;
        var (status, answer) = await End(b, a.PlayerId, tried);

        Assert.Equal(200, status);
        var datas = (JsonObject)answer!["datas"]!;
        // The server's time is the only value given back, so a refused caller gets neither a
        // player id nor a token.
        Assert.Equal(["server_unixtime"], datas.Select(p => p.Key));
        // Past the bound of failed tries even the right password waits, told so.
        Assert.Equal(kind == "sixth try" ? DeviceChangeEndpoints.TryLaterText : DeviceChangeEndpoints.RefusedText, (string)answer["events"]!["start"]![0]!["message"]!);
        Assert.Equal(before, world.Server.Context.Players.Find(a.PlayerId)!.TokenDigest);
    }
}
