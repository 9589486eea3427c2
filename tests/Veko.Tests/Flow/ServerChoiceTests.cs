using Engine;
using Engine.SceneManagement;
using Veko.LocalServer;
using Veko.Service.API;

namespace Veko.Tests.Flow;

public class ServerChoiceTests
{
#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public async Task Two_servers_chosen_one_after_the_other_keep_two_identities()
    {
        await using var world = await StartupWorld.StartAsync();
        await using var other = await TestServer.StartAsync();
        var production = Config.URL.apiServers[0];
        try
        {
            // The first row stands for a second deployment; the initial loading selects the stored choice.
            Config.URL.SetServerAddress(0, other.BaseAddress);
            world.StartClient();
            TitleSceneTests.WalkNewPlayer(world);
            var first = (DataCache.envName, DataCache.UserId, DataCache.UserToken);

            world.StartClient(() => SettingsStore.SetString(Config.URL.kLastSelectDomain, Config.URL.apiServers[0].url));
            TitleSceneTests.WalkNewPlayer(world);
            var second = (DataCache.envName, DataCache.UserId, DataCache.UserToken);
            Assert.Equal((Config.URL.kLocalName, Config.URL.kProductionName), (first.envName, second.envName));
            Assert.NotEqual(first.UserToken, second.UserToken);

            // Back on the first server, its own player logs in.
            world.StartClient();
            world.RunToTitleReady();
            Assert.Equal(first, (DataCache.envName, DataCache.UserId, DataCache.UserToken));
            world.Title!.OnTap();
            world.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Brennow.Settings.Scene.Main), 30, "park scene");
            Assert.Single(world.Topics.Of("Veko.API.Response.UserLogin"));
        }
        finally
        {
            Config.URL.apiServers[0] = production;
        }
    }
#endif

    [Theory]
    [InlineData("Veko-Client", null)]
    [InlineData("はびとりー", null)]
    [InlineData("Veko-Adhoc", "the build profile 'Veko-Adhoc' selects server row 6, but the server table has only 2 row(s)")]
    public void A_release_profile_whose_row_the_table_lacks_is_named_at_start(string product, string? problem)
    {
        string? found = Config.URL.ServerTableProblem(product);
        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

    [Fact]
    public void A_deployment_points_a_row_at_its_server_and_the_row_keeps_its_name()
    {
        var saved = Config.URL.apiServers[0];
        try
        {
            Config.URL.SetServerAddress(0, new Uri("http://127.0.0.1:4100/game"));
            Assert.Equal(new Config.ApiServerUrl(Config.URL.kProductionName, "http://127.0.0.1:4100/game/"), Config.URL.apiServers[0]);
            Assert.Throws<ArgumentOutOfRangeException>(() => Config.URL.SetServerAddress(Config.URL.apiServers.Length, new Uri("https://a.example/")));
            Assert.Throws<ArgumentException>(() => Config.URL.SetServerAddress(0, new Uri("file:///etc/passwd")));
        }
        finally
        {
            Config.URL.apiServers[0] = saved;
        }
    }
}
