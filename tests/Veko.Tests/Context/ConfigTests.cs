using Engine;
using Engine.Hosting;
using Veko.Service.API;

namespace Veko.Tests.Context;

public class ConfigTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Config.ApiServerUrl[] rows = (Config.ApiServerUrl[])Config.URL.apiServers.Clone();

    public void Dispose()
    {
        Config.URL.kAPI = "";
        rows.CopyTo(Config.URL.apiServers, 0);
        DataCache.SetEnvName("");
        Config.URL.UserInfo = UserInfoApp.GetInstance();
        GameContext.currentGachaId = 0;
        host.Dispose();
    }

    private sealed class FakeUserInfo(string environment) : IUserInfo
    {
        public int Removed { get; private set; }
        public string Environment() => environment;
        public long UserId() => 0;
        public string Token() => "";
        public void Save(string env, long userId, string userToken) { }
        public void Remove() => Removed++;
    }

    [Theory]
    [InlineData(Config.UrlType.HowToPlay, "https://s.example/webview/how_to_play.do")]
    [InlineData(Config.UrlType.TakeOverGuide, "https://s.example/webview/take_over_guid.do")]
    [InlineData(Config.UrlType.GachaList, "https://s.example/webview/gacha_toy_list.do/12")]
    [InlineData(Config.UrlType.PresentHistory, "https://s.example/webview/user_inventory_history_list.do?playerid=")]
    [InlineData(Config.UrlType.AttractionRanking, "https://s.example/webview/attraction_ranking.do/{id}?playerid=")]
    [InlineData((Config.UrlType)99, "https://s.example/")]
    public void Web_page_addresses_follow_the_selected_server(Config.UrlType type, string expected)
    {
        Config.URL.kAPI = "https://s.example/";
        GameContext.currentGachaId = 12;
        Assert.Equal(expected, Config.URL.GetWebViewUrl(type));
    }

    [Fact]
    public void Selecting_a_server_stores_it_saves_and_names_the_environment()
    {
        Config.URL.SelectApiServer(0);
        Assert.Equal(Config.URL.apiServers[0].url, Config.URL.kAPI);
        Assert.Equal("本番環境", DataCache.envName);
        SettingsStore.Configure(SettingsStore.FilePath);
        Assert.Equal(Config.URL.apiServers[0].url, SettingsStore.GetString("LastSelectDomain"));
    }

    [Fact]
    public void The_local_row_takes_the_address_the_program_started_its_server_on()
    {
        Config.URL.SetLocalServer(new Uri("http://127.0.0.1:43117"));
        Assert.Equal(new Config.ApiServerUrl("ローカル環境", "http://127.0.0.1:43117/"), Config.URL.apiServers[Config.URL.kLocalServerIndex]);
        Assert.Throws<ArgumentException>(() => Config.URL.SetLocalServer(new Uri("http://192.0.2.1:80/")));
        Assert.Throws<ArgumentException>(() => Config.URL.SetLocalServer(new Uri("file:///tmp/x")));
    }

    [Fact]
    public void A_stored_address_that_names_no_row_selects_nothing()
    {
        Config.URL.kAPI = "https://before.example/";
        SettingsStore.SetString("LastSelectDomain", "https://attacker.example/");
        Assert.False(Config.URL.SelectLastSelectDomain());
        Assert.Equal("https://before.example/", Config.URL.kAPI);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void A_stored_address_of_a_row_is_selected_again_in_debug_builds_only()
    {
        Config.URL.kAPI = "";
        Config.URL.SetLocalServer(new Uri("http://127.0.0.1:5000/"));
        SettingsStore.SetString("LastSelectDomain", "http://127.0.0.1:5000/");
#if VEKO_DEBUG
        Assert.True(Config.URL.SelectLastSelectDomain());
        Assert.Equal("http://127.0.0.1:5000/", Config.URL.kAPI);
#else
        Assert.False(Config.URL.SelectLastSelectDomain());
        Assert.Equal("", Config.URL.kAPI);
#endif
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public void Starting_against_a_server_stores_a_choice_only_when_the_server_was_named()
    {
        Config.URL.UserInfo = new FakeUserInfo("");
        // A fresh start has no choice, so the initial loading opens the chooser.
        Config.URL.ClearLastSelectDomain();
        Assert.Null(Config.URL.UseServer(new Uri("http://127.0.0.1:5000/")));
        Assert.Equal("", SettingsStore.GetString(Config.URL.kLastSelectDomain));
        Assert.False(Config.URL.SelectLastSelectDomain());

        // A row chosen earlier is kept by the next start and selected again.
        SettingsStore.SetString(Config.URL.kLastSelectDomain, Config.URL.apiServers[0].url);
        Assert.Null(Config.URL.UseServer(new Uri("http://127.0.0.1:5001/")));
        Assert.Equal(Config.URL.apiServers[0].url, SettingsStore.GetString(Config.URL.kLastSelectDomain));
        Assert.True(Config.URL.SelectLastSelectDomain());
        Assert.Equal(Config.URL.apiServers[0].url, Config.URL.kAPI);

        // A server named at the start is chosen.
        Assert.Null(Config.URL.UseServer(new Uri("http://127.0.0.1:5002/"), chosen: true));
        Assert.Equal("http://127.0.0.1:5002/", SettingsStore.GetString(Config.URL.kLastSelectDomain));
        Assert.Equal(Config.URL.kLocalName, DataCache.envName);
    }

    [Trait("Build", "Differs")]
    [Theory]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost:41999/", true)]
    [InlineData("http://192.0.2.1:5000/", false)]
    [InlineData("file:///tmp/x", false)]
    public void A_stored_local_choice_names_the_local_server_of_this_run_whatever_its_port(string stored, bool local)
    {
        Config.URL.SetLocalServer(new Uri("http://127.0.0.1:6000/"));
        SettingsStore.SetString(Config.URL.kLastSelectDomain, stored);
        Assert.Equal(local, Config.URL.SelectLastSelectDomain());
        if (local) Assert.Equal("http://127.0.0.1:6000/", Config.URL.kAPI);
    }
#endif

    [Fact]
    public void Without_a_stored_address_the_identity_environment_names_the_row()
    {
        var known = new FakeUserInfo("本番環境");
        Config.URL.UserInfo = known;
        Assert.Equal(Config.URL.apiServers[0].url, Config.URL.LastSelectDomain());

        var unknown = new FakeUserInfo("retired server");
        Config.URL.UserInfo = unknown;
        Assert.Equal("", Config.URL.LastSelectDomain());
        Assert.Equal(1, unknown.Removed);

        Config.URL.UserInfo = new FakeUserInfo("");
        Assert.Equal("", Config.URL.LastSelectDomain());
        Assert.False(Config.URL.SelectLastSelectDomain());
    }

    [Fact]
    public void Clearing_forgets_the_server()
    {
        var info = new FakeUserInfo("");
        Config.URL.UserInfo = info;
        Config.URL.SelectApiServer(0);
        Config.URL.ClearLastSelectDomain();
        Assert.Equal("", Config.URL.kAPI);
        Assert.Equal("", Config.URL.LastSelectDomain());
        Assert.Equal(1, info.Removed);
    }

    [Fact]
    public void Constants_and_the_default_key_material()
    {
        Assert.Equal(30, Config.System.kHighFrameRate);
        Assert.Equal(268435456, Config.Cache.kMaxSize);
        Assert.Equal(150 * 24 * 3600, Config.Cache.kExpirationSeconds);
        Assert.Equal("1.5.0", Brennow.Settings.kBundleVersion);
        Assert.Equal("", Brennow.Settings.kBuildDate);

        byte[] table = Config.System.transMatrixTable;
        Assert.Equal(16, table.Length);
        Assert.Equal(16, table.Distinct().Count());
        Assert.InRange(Config.System.kTransMatrixLevel, 0, 15);
        table[0] ^= 0xFF;
        Assert.NotEqual(table[0], Config.System.transMatrixTable[0]); // callers get copies
    }

    [Fact]
    public void The_key_material_can_be_overridden_and_bad_values_are_refused_without_showing_them()
    {
        try
        {
            Environment.SetEnvironmentVariable(Config.System.TableVariable, "000102030405060708090A0B0C0D0E0F");
            Environment.SetEnvironmentVariable(Config.System.LevelVariable, "3");
            Config.System.ConfigureTransMatrix(null, null);
            Assert.Equal(Convert.FromHexString("000102030405060708090A0B0C0D0E0F"), Config.System.transMatrixTable);
            Assert.Equal(3, Config.System.kTransMatrixLevel);

            Environment.SetEnvironmentVariable(Config.System.TableVariable, "ZZSECRETZZ");
            Environment.SetEnvironmentVariable(Config.System.LevelVariable, "16");
            Config.System.ConfigureTransMatrix(null, null);
            var tableError = Assert.Throws<InvalidOperationException>(() => Config.System.transMatrixTable);
            var levelError = Assert.Throws<InvalidOperationException>(() => Config.System.kTransMatrixLevel);
            Assert.DoesNotContain("SECRET", tableError.Message);
            Assert.DoesNotContain("16", levelError.Message);

            Config.System.ConfigureTransMatrix(new byte[16], 7);
            Assert.Equal(new byte[16], Config.System.transMatrixTable);
            Assert.Equal(7, Config.System.kTransMatrixLevel);
            Assert.Throws<ArgumentException>(() => Config.System.ConfigureTransMatrix(new byte[15], 0));
            Assert.Throws<ArgumentOutOfRangeException>(() => Config.System.ConfigureTransMatrix(null, 16));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Config.System.TableVariable, null);
            Environment.SetEnvironmentVariable(Config.System.LevelVariable, null);
            Config.System.ConfigureTransMatrix(null, null);
        }
    }
}
