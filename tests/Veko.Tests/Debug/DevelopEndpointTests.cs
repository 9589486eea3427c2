/*
 * Starts two local servers, one plain and one with developTools, posts the same empty body to both
 * for each listed path, and compares only the status codes.
 */
using Veko.LocalServer;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.Debug;

/// <summary>The local server's development endpoints exist only when it is started with its development flag.</summary>
public sealed class DevelopEndpointTests
{
    [Theory]
    [InlineData("api/develop_user_present_send")]
    [InlineData("api/develop_user_inventory_add")]
    [InlineData("api/develop_user_exp")]
    [InlineData("api/develop_user_friend_exp")]
    [InlineData("api/develop_user_friend_fill")]
    [InlineData("api/develop_user_friend_motion_extend_fill")]
    [InlineData("api/echo")]
    [InlineData("develop/http-status/200")]
    public async Task Without_the_flag_every_development_endpoint_is_refused(string path)
    {
        await using var plain = await TestServer.StartAsync();
        await using var develop = await TestServer.StartAsync(developTools: true);
        using var http = new HttpClient();
        var refused = await http.PostAsync(new Uri(plain.BaseAddress, path), new ByteArrayContent([]));
        var served = await http.PostAsync(new Uri(develop.BaseAddress, path), new ByteArrayContent([]));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, refused.StatusCode);
        // Any status but 404 passes here, even an error caused by the empty body. Without this
        // check a misspelt path would still pass the one above, since an unknown path also gives
        // 404.
        Assert.NotEqual(System.Net.HttpStatusCode.NotFound, served.StatusCode);
    }
}
