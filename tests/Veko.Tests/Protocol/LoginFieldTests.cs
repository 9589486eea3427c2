using Brennow.Service.API;
using Engine;
using Engine.Platform;
using Veko.LocalServer.Endpoints;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public sealed class LoginFieldTests : IDisposable
{
    private readonly string settingsFolder = Directory.CreateTempSubdirectory("veko-login-").FullName;

    public LoginFieldTests() => SettingsStore.Configure(Path.Combine(settingsFolder, "settings.json"));

    public void Dispose()
    {
        SettingsStore.Configure(null);
        Directory.Delete(settingsFolder, recursive: true);
    }

    [Fact]
    public void Login_body_holds_identity_then_every_device_field_as_text()
    {
        using var identity = new IdentityScope(userId: 42, token: "secret-token", session: "s", master: "m");
        var data = APIFactory<UserLogin>.Build().requestData!;

        Assert.Equal(new[] { "app_version", "playerid", "token" }.Concat(AccountEndpoints.DeviceFields), data.Keys);
        Assert.DoesNotContain("session_token", data.Keys);
        Assert.DoesNotContain("master_version", data.Keys);
        Assert.All(AccountEndpoints.DeviceFields, key => Assert.IsType<string>(data[key]));
        Assert.Equal("False", data["device_supports_vibration"]);
        Assert.Equal("True", data["device_supports_audio"]);
        Assert.Equal("Android", data["device_os"]);
        Assert.Equal("", data["device_graphics_memory"]);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void Hardware_identifiers_are_empty_and_the_device_uid_is_a_random_install_id()
    {
        using var identity = new IdentityScope(userId: 42, token: "t", session: null, master: null);
        var data = APIFactory<UserLogin>.Build().requestData!;
        foreach (var key in new[] { "device_mac_addr", "device_imei_meid", "device_iccid", "device_imsi", "device_serial", "device_androidid", "device_idfv" })
            Assert.Equal("", data[key]);
        Assert.Matches("^[0-9a-f]{32}$", (string)data["device_uid"]!);

        // The id lasts as long as the install's settings, and a new install gets a new one.
        SettingsStore.Configure(Path.Combine(settingsFolder, "settings.json"));
        Assert.Equal(data["device_uid"], SystemInfo.DeviceUniqueId);
        SettingsStore.Configure(Path.Combine(settingsFolder, "other.json"));
        Assert.NotEqual(data["device_uid"], SystemInfo.DeviceUniqueId);
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public void Debug_log_masks_credentials_and_identifiers_at_any_depth()
    {
        var lines = new List<string>();
        void Record(string message, string stack, LogType type) => lines.Add(message);
        Log.MessageReceived += Record;
        try
        {
            using var identity = new IdentityScope(userId: 42, token: "secret-token", session: "sess-secret", master: null);
            UserLogin.PushToken = () => "push-secret";
            APIFactory<UserLogin>.Build().ToPostParameter();
            VekoAPIBase.OutputLog("{\"datas\":{\"user\":{\"device_change_pw\":123456,\"name\":\"n\"},\"token\":\"a\\\"b\"}}");
        }
        finally
        {
            Log.MessageReceived -= Record;
            UserLogin.PushToken = () => "";
        }
        var all = string.Join("\n", lines);
        foreach (var secret in new[] { "secret-token", "push-secret", "123456", SystemInfo.DeviceUniqueId, "a\\\"b" })
            Assert.DoesNotContain(secret, all);
        Assert.Contains("\"device_change_pw\":\"****\",\"name\":\"n\"", all);
        Assert.Contains("\"playerid\":42", all);
    }
#endif
}
