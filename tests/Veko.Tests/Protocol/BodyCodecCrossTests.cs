
/*
 * Checks the client's body handling, reached through APIFactory requests, against the local
 * server's BodyCodec in both directions, so a change of key, layout or JSON on one side alone
 * fails here. Round trips compare parsed JSON trees, one table of damaged bodies is fed to both
 * decoders, and the last tests cover key parsing and the two key derivations. The tests share one
 * server codec built on the default key material, and run in the bus collection because one of
 * them asserts that nothing was published.
 */
using System.Text.Json.Nodes;
using Brennow.Conversion;
using Brennow.Service.API;
using Veko.LocalServer.Protocol;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public class BodyCodecCrossTests
{
    private static readonly BodyCodec Server = new(BodyKeyMaterial.Default);

    [Fact]
    public void Client_and_server_share_the_default_key_material_and_variables()
    {
        Assert.Equal(BodyKeyMaterial.Default.DeriveKey(), VekoAPIBase.transCode);
        Assert.Equal(Config.System.TableVariable, BodyKeyMaterial.TableVariable);
        Assert.Equal(Config.System.LevelVariable, BodyKeyMaterial.LevelVariable);
    }

    [Fact]
    public void Client_body_decodes_in_the_server_to_the_same_json_and_is_new_each_time()
    {
        var api = APIFactory<UserNameChange>.Build(new() { ["name"] = "ねこ/\"q\"", ["ids"] = new List<object?> { 1L, 2L } });
        var first = api.ToPostParameter();
        var second = api.ToPostParameter();

        Assert.NotEqual(first, second);
        // The first 16 bytes are the vector. Comparing them separately shows that the vector
        // itself changes between calls, which a difference somewhere in the whole body would not
        // prove.
        Assert.NotEqual(first[..16], second[..16]);
        var expected = JsonNode.Parse(Json.Encode(api.requestData!));
        Assert.True(JsonNode.DeepEquals(expected, Server.Decode(first)));
        Assert.True(JsonNode.DeepEquals(expected, Server.Decode(second)));
        Assert.Equal("ねこ/\"q\"", (string?)Server.Decode(first)["name"]);
    }

    [Fact]
    public void Server_body_decodes_in_the_client_to_the_same_json()
    {
        var answer = new JsonObject
        {
            ["datas"] = new JsonObject { ["server_unixtime"] = 1700000000L, ["name"] = "とり", ["flag"] = true },
            ["events"] = new JsonObject { ["start"] = new JsonArray(new JsonObject { ["event"] = "news-list" }) },
        };
        var decoded = APIFactory<UserApi>.Build().ToResponseData(Server.Encode(answer));

        // The client yields nested dictionaries, so they are encoded and parsed again to compare
        // two trees of the same kind.
        Assert.True(JsonNode.DeepEquals(answer, JsonNode.Parse(Json.Encode(decoded))));
        var datas = (Dictionary<string, object?>)decoded["datas"]!;
        Assert.Equal(1700000000L, datas["server_unixtime"]);
        Assert.Equal("とり", datas["name"]);
    }

    /// <summary>
    /// The cases fail at successive stages: the key, the length (15 bytes cannot hold the vector,
    /// 16 leave nothing after it), the padding, the unzip, and last the JSON, which must be
    /// complete and have an object at its root.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBodies => new()
    {
        { "wrong key", new BodyCodec(WireHelpers.OtherKey()).Encode(new JsonObject { ["datas"] = new JsonObject() }) },
        { "under 16 bytes", new byte[15] },
        { "vector only", new byte[16] },
        { "bad padding", WireHelpers.SealWithBadPadding(BodyKeyMaterial.Default) },
        { "not gzip", WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("{\"datas\":{}}"), gzip: false) },
        { "JSON array", WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("[1,2]")) },
        { "JSON string", WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("\"text\"")) },
        { "cut JSON", WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("{\"datas\":{")) },
    };

    [Theory]
    [MemberData(nameof(DamagedBodies))]
    public void Client_rejects_a_damaged_answer_and_publishes_nothing(string name, byte[] body)
    {
        _ = name;
        // The log must exist before PostProcessing runs, so that anything published ahead of the
        // exception is caught too.
        using var bus = new BusLog();
        var api = APIFactory<UserApi>.Build();
        Assert.Throws<ResponseFormatException>(() => api.PostProcessing(body));
        Assert.Empty(bus.Entries);
    }

    [Theory]
    [MemberData(nameof(DamagedBodies))]
    public void Server_codec_rejects_a_damaged_body(string name, byte[] body)
    {
        _ = name;
        Assert.Throws<BodyFormatException>(() => Server.Decode(body));
    }

    [Fact]
    public void Key_material_is_configurable_by_text_and_refuses_bad_text()
    {
        var parsed = BodyKeyMaterial.FromText("00112233445566778899AABBCCDDEEFF", "3");
        Assert.Equal(WireHelpers.OtherKey().DeriveKey(), parsed.DeriveKey());
        // Null or blank text falls back to the default, separately for table and level: the next
        // line gives a table only and still gets level 5.
        Assert.Equal(BodyKeyMaterial.Default.DeriveKey(), BodyKeyMaterial.FromText(null, " ").DeriveKey());
        Assert.Equal(5, BodyKeyMaterial.FromText("00112233445566778899AABBCCDDEEFF", null).Level);
        // Refused in turn: a table of 2 bytes instead of 16, a non-hex digit, and levels just
        // outside 0 to 15.
        Assert.Throws<FormatException>(() => BodyKeyMaterial.FromText("0011", null));
        Assert.Throws<FormatException>(() => BodyKeyMaterial.FromText("zz112233445566778899AABBCCDDEEFF", null));
        Assert.Throws<FormatException>(() => BodyKeyMaterial.FromText(null, "16"));
        Assert.Throws<FormatException>(() => BodyKeyMaterial.FromText(null, "-1"));
        Assert.DoesNotContain("4A", BodyKeyMaterial.Default.ToString());
    }

    /// <summary>
    /// The levels take both ends of the range, 0 and 15. The second table repeats 00 fourteen times
    /// and FF twice, so walks that treat equal bytes differently would derive different keys.
    /// </summary>
    [Theory]
    [InlineData("00112233445566778899AABBCCDDEEFF", 0)]
    [InlineData("FF0000000000000000000000000000FF", 5)]
    [InlineData("0102030405060708090A0B0C0D0E0F10", 15)]
    public void Both_key_walks_agree_including_equal_table_bytes(string hex, int level)
    {
        var table = Convert.FromHexString(hex);
        Assert.Equal(new BodyKeyMaterial(table, level).DeriveKey(), BodyKey.Derive(table, level));
    }
}
