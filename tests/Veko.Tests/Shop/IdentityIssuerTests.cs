using Veko.LocalServer;
using Veko.Service.API;
using Veko.Tests.Api;

namespace Veko.Tests.Shop;

/// <summary>A player id and token are taken only from the registration and take-over answers.</summary>
public sealed class IdentityIssuerTests
{
    [Theory]
    [InlineData("api/user_register", true)]
    [InlineData("api/device_change_end", true)]
    [InlineData("api/user", false)]
    [InlineData("api/device_change_start", false)]
    [InlineData("api/attraction_finish", false)]
    [InlineData(null, false)]
    public void Only_the_issuing_answers_change_the_identity(string? endPoint, bool taken)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        DataCache.ResetForTests();
        try
        {
            DataCache.Initialize();
            DataCache.UserId = 11;
            DataCache.UserToken = "mine";
            DataCache.Save();
            var answer = new Dictionary<string, object?>
            {
                ["datas"] = new Dictionary<string, object?> { ["playerid"] = 99L, ["token"] = "theirs", ["session_token"] = "s" },
            };

            DataCache.UpdateCache(new ResponseParser(answer), endPoint);

            DataCache.InitializeUserId();
            Assert.Equal(taken ? 99L : 11L, DataCache.UserId);
            Assert.Equal(taken ? "theirs" : "mine", DataCache.UserToken);
            // The rest of the answer is merged either way.
            Assert.Equal("s", DataCache.SessionToken);
        }
        finally
        {
            DataCache.ResetForTests();
        }
    }

#if VEKO_DEBUG
    [Fact]
    public async Task An_ordinary_answer_carrying_another_identity_through_the_request_road_changes_nothing_stored()
    {
        await using var world = await ApiWorld.StartAsync(new LocalServerOptions { DevelopTools = true });
        world.RegisterAndLogIn();
        long id = DataCache.UserId;
        string? token = DataCache.UserToken;

        world.Call<Echo>(new()
        {
            ["json"] = "{\"responseTopic\":\"Veko.API.Response.Echo\",\"datas\":{\"playerid\":424242,\"token\":\"planted\"}}",
        });

        Assert.Equal(id, DataCache.UserId);
        Assert.Equal(token, DataCache.UserToken);
        DataCache.InitializeUserId();
        Assert.Equal(id, DataCache.UserId);
        Assert.Equal(token, DataCache.UserToken);
        Assert.Equal(id, world.Call<UserApi>().models["user"] is Veko.Service.API.Model.User u ? u.playerid : 0);
    }
#endif
}
