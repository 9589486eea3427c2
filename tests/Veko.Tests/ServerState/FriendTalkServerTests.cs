/*
 * Checks two sides of conversations: the new marks a player's talks carry, over HTTP against a
 * running server, and the script and picture bundles, built in memory from the master tables. The
 * bundle tests follow the chain from a talk's code to its chapter bundle, from there to the sheet
 * of that name, and from the sheet's rows to the character pictures. They parse the generated
 * assets, so a name that does not match along the way fails the test.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The server's side of conversations: the new marks it keeps per player and the script bundles it serves.</summary>
public sealed class FriendTalkServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;

    /// <summary>
    /// xUnit awaits this before each test case and DisposeAsync after it, so every row of the
    /// theory starts on its own server.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Columns are a description used as the failure message, the raw JSON sent as the ids, and the
    /// expected status. The ids are kept as text so that malformed shapes, such as a bare number or
    /// a quoted id, can be sent too.
    /// </summary>
    public static TheoryData<string, string, int> Requests => new()
    {
        { "one owned new talk", "[1]", 200 },
        { "an owned talk already seen", "[2]", 200 },
        { "both", "[1, 2]", 200 },
        { "a talk not owned", "[3]", 400 },
        { "owned and not owned", "[1, 3]", 400 },
        { "empty", "[]", 400 },
        { "not an array", "1", 400 },
        { "a text id", "[\"1\"]", 400 },
        { "a negative id", "[-1]", 400 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Only_owned_talks_lose_their_new_mark(string what, string ids, int status)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        // Talk 1 is new, talk 2 is already seen and talk 3 is left out, which covers the owned and
        // unowned cases in the rows.
        server.Players.Update(player.PlayerId, p => p.FriendTalks =
        [
            new PlayerFriendTalk { TalkId = 1, Newable = true, Created = 100 },
            new PlayerFriendTalk { TalkId = 2, Newable = false, Created = 200 },
        ]);

        var (answered, datas) = await player.ConfirmTalksAsync(JsonNode.Parse(ids));

        Assert.True(status == answered, what);
        var talks = server.Players.Find(player.PlayerId)!.FriendTalks;
        // A refused request must change nothing, so for [1, 3] talk 1 stays new although it is
        // owned. The test for '1' is a plain text search and works while the accepted rows use
        // single-digit ids; an id such as 10 would match as well.
        bool firstStaysNew = status != 200 || !ids.Contains('1');
        Assert.Equal([firstStaysNew, false], talks.Select(t => t.Newable));
        if (status == 200)
        {
            // The answer must list exactly the talks asked for, including talk 2, which was not
            // new to begin with. Sets are compared, so order does not matter.
            var sent = JsonNode.Parse(ids)!.AsArray().Select(n => (long)n!).ToHashSet();
            var states = datas!["user_friend_talks"]!.AsArray();
            Assert.Equal(sent, states.Select(s => (long)s!["id"]!).ToHashSet());
            Assert.All(states, s => Assert.False((bool)s!["newable"]!));
        }
    }

    [Fact]
    public void Every_conversation_code_has_its_sheet_in_a_served_chapter_with_its_pictures()
    {
        var masters = MasterFixture.Build(DateTimeOffset.UnixEpoch);
        var content = BundleContent.FromMasters(masters);
        // ToDictionary throws on a repeated key, so this also requires every bundle name to be
        // unique.
        var specs = PlaceholderBundles.Build(content).ToDictionary(s => s.Name);
        // Guards the loop below, which would pass without checking anything if there were no
        // codes.
        Assert.Contains("001-01", content.TalkCodes);
        foreach (var code in content.TalkCodes)
        {
            string chapter = TalkBundles.ChapterOf(code);
            var served = specs["wtscenario_" + chapter];
            // A chapter bundle holds a single asset, and several codes may share it, so the code
            // is looked for among the chapter's sheets.
            var asset = Assert.Single(served.Assets);
            Assert.Equal("wt_" + chapter + ".chapter", asset.Name);
            var sheets = JsonNode.Parse(asset.Bytes)!["sheets"]!.AsArray().Select(s => (string)s!["name"]!);
            Assert.Contains(code, sheets);
        }
        Assert.Contains("bg_001_day", specs["wtbg_001"].Assets.Select(a => a.Name));
        Assert.Contains("dash", specs["wtsp_dash"].Assets.Select(a => a.Name));
    }

    [Fact]
    public void A_conversations_characters_are_its_own_friends_drawn_in_their_look()
    {
        var masters = MasterFixture.Build(DateTimeOffset.UnixEpoch);
        var content = BundleContent.FromMasters(masters);
        var specs = PlaceholderBundles.Build(content).ToDictionary(s => s.Name);
        // Pairs of talk and friend, so a character passes only if it belongs to this very talk and
        // not merely to some talk.
        var links = masters["friend_talk_friends"]!.AsArray().Select(l => ((long)l!["friend_talk_id"]!, (long)l["friend_id"]!)).ToHashSet();
        int characters = 0;
        foreach (var talk in masters["friend_talks"]!.AsArray())
        {
            string code = (string)talk!["code"]!;
            var chapter = JsonNode.Parse(specs["wtscenario_" + TalkBundles.ChapterOf(code)].Assets.Single().Bytes)!;
            var rows = chapter["sheets"]!.AsArray().Single(s => (string)s!["name"]! == code)!["rows"]!.AsArray();
            foreach (var pattern in rows.Where(r => (string?)r!["Command"] == "Character").Select(r => (string)r!["Arg2"]!))
            {
                // The friend id is the part before the first underscore. A pattern without one
                // makes the range throw, which fails the test.
                string id = pattern[..pattern.IndexOf('_')];
                Assert.Contains(((long)talk["id"]!, long.Parse(id, System.Globalization.CultureInfo.InvariantCulture)), links);
                // The same drawing as the friend's figure in the park and the archive, turned to face the other speaker.
                var picture = specs["wtchara_" + id].Assets.Single(a => a.Name == pattern);
                // For friend 10001001, a pattern ending in _l gives friend_10001001_001_l; any
                // other ending is expected to match the _r figure.
                string figure = "friend_" + id + "_001" + (pattern.EndsWith("_l", StringComparison.Ordinal) ? "_l" : "_r");
                // Compares the encoded bytes, so the size, the catalog and the figure name must
                // all agree with those used for the bundle, and drawing must give the same bytes
                // each time.
                Assert.Equal(Placeholders.PlaceholderPictures.CreatePng(figure, 256, 256, content.Catalog), picture.Bytes);
                characters++;
            }
        }
        // Without a minimum, a change that left the sheets with no Character rows would let the
        // test pass unnoticed.
        Assert.True(characters >= 4);
    }
}
