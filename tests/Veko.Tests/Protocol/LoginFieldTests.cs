using Brennow.Service.API;
using Veko.LocalServer.Endpoints;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public class LoginFieldTests
{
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

    [Fact]
    public void Hardware_identifiers_are_empty_and_the_device_uid_is_a_random_install_id()
    {
        using var identity = new IdentityScope(userId: 42, token: "t", session: null, master: null);
        var data = APIFactory<UserLogin>.Build().requestData!;
        foreach (var key in new[] { "device_mac_addr", "device_imei_meid", "device_iccid", "device_imsi", "device_serial", "device_androidid", "device_idfv" })
            Assert.Equal("", data[key]);
        Assert.Matches("^[0-9a-f]{32}$", (string)data["device_uid"]!);
        Assert.Equal(Engine.Platform.SystemInfo.DeviceUniqueId, data["device_uid"]);
    }

#if VEKO_DEBUG
    [Fact]
    public void Debug_log_masks_credentials_and_identifiers_at_any_depth()
    {
        var lines = new List<string>();
        VekoAPIBase.logSink = lines.Add;
        try
        {
            using var identity = new IdentityScope(userId: 42, token: "secret-token", session: "sess-secret", master: null);
            UserLogin.pushToken = () => "push-secret";
            APIFactory<UserLogin>.Build().ToPostParameter();
            VekoAPIBase.OutputLog("{\"datas\":{\"user\":{\"device_change_pw\":123456,\"name\":\"n\"},\"token\":\"a\\\"b\"}}");
        }
        finally
        {
            VekoAPIBase.logSink = null;
            UserLogin.pushToken = () => "";
        }
        var all = string.Join("\n", lines);
        foreach (var secret in new[] { "secret-token", "push-secret", "123456", Engine.Platform.SystemInfo.DeviceUniqueId, "a\\\"b" })
            Assert.DoesNotContain(secret, all);
        Assert.Contains("\"device_change_pw\":\"****\",\"name\":\"n\"", all);
        Assert.Contains("\"playerid\":42", all);
    }
#endif
}
