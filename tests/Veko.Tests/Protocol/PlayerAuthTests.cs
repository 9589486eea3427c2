/*
 * Checks how PlayerAuth turns a request into a player or a rejection. The constructor puts one
 * player, holding digests of a known token and session, into an in-memory store. The tests then
 * build requests whose address id, body token and session vary, and look at the player returned or
 * the status of the RequestRejectedException: 401 for credentials that do not fit, 400 for a
 * request that is malformed.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.Tests.Protocol;

public class PlayerAuthTests
{
    private readonly InMemoryPlayerStore store = new();
    private readonly long playerId;

    public PlayerAuthTests()
    {
        playerId = store.Create(p =>
        {
            p.TokenDigest = Credentials.Digest("tok");
            p.SessionDigest = Credentials.Digest("sess");
        }).PlayerId;
    }

    [Theory]
    [InlineData(true, "tok", "sess", true)]
    [InlineData(true, "tok", "old", false)]
    [InlineData(true, "tok", null, false)]
    [InlineData(true, "bad", "sess", false)]
    [InlineData(false, "tok", "sess", false)]
    public void A_session_needs_the_players_address_token_and_current_session(bool ownId, string token, string? session, bool accepted)
    {
        // A null session still writes the session_token member, with a JSON null as its value.
        var body = new JsonObject { ["token"] = token, ["session_token"] = session };
        // The store holds a single player, so the next id belongs to nobody and the otherwise
        // right credentials must fail with 401.
        var id = ownId ? playerId : playerId + 1;
        var request = new ApiRequest("api/x", "", new Dictionary<string, string> { ["playerid"] = id.ToString() }, body, DateTimeOffset.UnixEpoch);
        if (accepted)
            Assert.Equal(playerId, PlayerAuth.RequireSession(request, store).PlayerId);
        else
            Assert.Equal(401, Assert.Throws<RequestRejectedException>(() => PlayerAuth.RequireSession(request, store)).Status);
    }

    [Fact]
    public void A_missing_address_id_or_a_token_of_another_kind_is_a_bad_request()
    {
        var noId = new ApiRequest("api/x", "", new Dictionary<string, string>(), new JsonObject { ["token"] = "tok" }, DateTimeOffset.UnixEpoch);
        Assert.Equal(400, Assert.Throws<RequestRejectedException>(() => PlayerAuth.RequireToken(noId, store)).Status);
        // The address id is valid here, so the number in place of a text token is the sole cause
        // of the 400.
        var numberToken = new ApiRequest("api/x", "", new Dictionary<string, string> { ["playerid"] = playerId.ToString() },
            new JsonObject { ["token"] = 5 }, DateTimeOffset.UnixEpoch);
        Assert.Equal(400, Assert.Throws<RequestRejectedException>(() => PlayerAuth.RequireToken(numberToken, store)).Status);
    }
}
