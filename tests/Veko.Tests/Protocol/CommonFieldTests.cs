/*
 * Checks how building a request fills its fields from the static DataCache and how those fields
 * become query text. Each test opens an IdentityScope before Build, because the cached identity is
 * copied into the fields at that moment, then inspects requestData or the strings made from it.
 */
using Brennow.Service.API;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public class CommonFieldTests
{
    [Fact]
    public void Common_fields_are_added_in_order_and_a_callers_playerid_is_replaced()
    {
        using var identity = new IdentityScope(userId: 42, token: "tok", session: "sess", master: "m7");
        // The cached 42 wins over the caller's 999, yet the key keeps the first place the caller
        // gave it; the other common fields come after the caller's own.
        var api = APIFactory<Area>.Build(new() { ["playerid"] = 999L, ["area_id"] = 3 });

        Assert.Equal(["playerid", "area_id", "app_version", "token", "session_token", "master_version"], api.requestData!.Keys);
        Assert.Equal(42L, api.requestData["playerid"]);
        Assert.Equal(10500, api.requestData["app_version"]);
        Assert.Equal("tok", api.requestData["token"]);
        Assert.Equal("sess", api.requestData["session_token"]);
        Assert.Equal("m7", api.requestData["master_version"]);
    }

    [Fact]
    public void Before_any_session_the_session_and_master_fields_are_null_and_the_token_empty()
    {
        using var identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        var data = APIFactory<UserApi>.Build().requestData!;
        Assert.Null(data["session_token"]);
        Assert.Null(data["master_version"]);
        Assert.Equal("", data["token"]);
    }

    [Fact]
    public void A_request_built_before_registration_carries_0_in_its_body_and_the_new_id_in_its_address()
    {
        using var identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        var api = APIFactory<ClientReport>.Build(new() { ["title"] = " t", ["message"] = "m" });
        // The id changes after Build, so the body keeps the 0 copied then, while ForceURLParameter
        // reads the cache when it is called.
        DataCache.UserId = 100000001;

        Assert.Equal(0L, api.requestData!["playerid"]);
        Assert.Equal("playerid=100000001", api.ForceURLParameter());
    }

    [Fact]
    public void Get_query_lists_fields_then_forced_id_and_drops_a_repeated_forced_key()
    {
        using var identity = new IdentityScope(userId: 42, token: "t", session: null, master: null);
        var init = APIFactory<Init>.Build();
        Assert.Equal("api/init_cache/10500", init.endPoint);
        Assert.Equal("app_version=10500", init.ToGetParameter());
        Assert.Equal("playerid=42", init.ForceURLParameter());
        Assert.Equal(new Uri("http://h/api/init_cache/10500?app_version=10500&playerid=42"),
            WireHelpers.Address(new Uri("http://h/"), init));

        // Once the fields hold playerid themselves, the forced copy is left out, so the key can't
        // appear twice in the address.
        init.requestData!["playerid"] = 5L;
        Assert.Equal("", init.ForceURLParameter());
    }

    [Fact]
    public void Query_values_are_percent_encoded()
    {
        using var identity = new IdentityScope(userId: 1, token: "t", session: null, master: null);
        var api = APIFactory<Init>.Build(new() { ["a b"] = "ね&=" });
        // A space becomes %20 rather than +, and ね becomes its three UTF-8 bytes; the closing &
        // shows that another field follows.
        Assert.StartsWith("a%20b=%E3%81%AD%26%3D&", api.ToGetParameter());
    }
}
