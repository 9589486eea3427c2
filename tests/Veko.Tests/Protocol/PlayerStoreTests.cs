/*
 * Exercises the player store on disk and in memory, along with the credential digests it keeps.
 * The file test writes through one store, opens a second on the same path and compares, so what it
 * reads back must have come from the file. Each test gets its own temporary folder, deleted in
 * Dispose.
 */
using Veko.LocalServer.State;

namespace Veko.Tests.Protocol;

public sealed class PlayerStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("veko-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_file_store_keeps_players_across_reopening_without_plain_credentials()
    {
        // The state subfolder does not exist yet, so the store has to create it.
        var path = Path.Combine(folder, "state", "players.json");
        var token = Credentials.NewToken();
        var store = PlayerStore.OpenFile(path);
        var first = store.Create(p => p.TokenDigest = Credentials.Digest(token));
        store.Update(first.PlayerId, p => p.Coin = 77);
        var second = store.Create(_ => { });

        var reopened = PlayerStore.OpenFile(path);
        Assert.Equal(2, reopened.Count);
        Assert.Equal(77, reopened.Find(first.PlayerId)!.Coin);
        Assert.True(Credentials.Matches(token, reopened.Find(first.PlayerId)!.TokenDigest));
        // Numbering must go on after the highest stored id, or a reopened store would hand out an
        // id already taken.
        Assert.Equal(second.PlayerId + 1, reopened.Create(_ => { }).PlayerId);
        Assert.DoesNotContain(token, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Records_handed_out_are_copies()
    {
        var store = PlayerStore.InMemory();
        var created = store.Create(_ => { });
        created.Coin = 5;
        // Writing into the array as well as a plain property catches a copy that still shares its
        // Materials with the store.
        created.Materials[0] = 9;
        Assert.Equal(0, store.Find(created.PlayerId)!.Coin);
        Assert.Equal(0, store.Find(created.PlayerId)!.Materials[0]);
    }

    [Theory]
    [InlineData(null, "x")]
    [InlineData("", "x")]
    [InlineData("abc", null)]
    [InlineData("abc", "")]
    public void Credentials_never_match_when_either_side_is_missing(string? presented, string? stored)
    {
        Assert.False(Credentials.Matches(presented, stored));
    }
}
