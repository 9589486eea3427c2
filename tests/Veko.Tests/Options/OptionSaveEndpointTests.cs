/*
 * Sends option records straight to the local server's save endpoint. A record with one field
 * missing must be refused with status 400 and leave the player as he was; the complete record must
 * then be stored field by field.
 */
using Brennow.Service.API;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Protocol;

namespace Veko.Tests.Options;

public class OptionSaveEndpointTests
{
    private static Dictionary<string, object?> Record(long playerId) => new()
    {
        ["bgm"] = false, ["se"] = true, ["voice"] = false,
        ["push_remote_all_user"] = false, ["push_local_tavoman_blue"] = true, ["push_local_tavoman_red"] = false,
        ["playerid"] = playerId,
    };

    [Theory]
    [InlineData("bgm")]
    [InlineData("push_local_tavoman_red")]
    [InlineData("voice")]
    public async Task The_server_takes_only_the_whole_record(string missing)
    {
        await using var world = await ApiWorld.StartAsync();
        world.RegisterAndLogIn();
        long id = DataCache.User!.playerid;
        using var http = new HttpClient();

        var partial = Record(id);
        partial.Remove(missing);
        Assert.Equal(400, (await WireHelpers.SendAsync(http, world.Server.BaseAddress, APIFactory<UserOptionSave>.Build(partial), default)).Status);
        // The partial record carries false for at least one of these two flags, and both start as
        // true, so a server that stored part of it before refusing would be caught here.
        var untouched = world.Server.Players.Find(id)!;
        Assert.True(untouched.Bgm && untouched.PushRemoteAllUser);

        Assert.Equal(200, (await WireHelpers.SendAsync(http, world.Server.BaseAddress, APIFactory<UserOptionSave>.Build(Record(id)), default)).Status);
        var saved = world.Server.Players.Find(id)!;
        // On and off values are mixed, so fields stored under the wrong name are likely to show.
        Assert.Equal((false, true, false, false, true, false),
            (saved.Bgm, saved.Se, saved.Voice, saved.PushRemoteAllUser, saved.PushLocalTavomanBlue, saved.PushLocalTavomanRed));
    }
}
