namespace Veko.Tests.Flow;

public class ServerChoiceTests
{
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
