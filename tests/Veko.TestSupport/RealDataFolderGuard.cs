/*
 * Fails when the test run has touched the user's real data or state folder. It compares a fresh
 * snapshot of each with the one TestDataFolder.Redirect took at start, so Redirect must have run
 * first, then checks that the settings and state paths in force lie elsewhere.
 */
namespace Veko.TestSupport;

/// <summary>
/// The guard each test assembly runs after every other of its tests (<see cref="GuardLastOrderer"/>),
/// as a class <c>RealDataFolderGuardTests</c> in the collection <see cref="GuardLastOrderer.GuardCollection"/>.
/// </summary>
public abstract class RealDataFolderGuard
{
    [Fact]
    public void No_test_wrote_into_the_users_data_folder()
    {
        foreach (var (folder, atStart) in new[] { (TestDataFolder.RealGameFolder, TestDataFolder.RealAtStart), (TestDataFolder.RealStateFolder, TestDataFolder.RealStateAtStart) })
        {
            var now = TestDataFolder.Snapshot(folder);
            // A file counts as written when it is new or its size or write time differs; a deleted
            // file goes unnoticed.
            var written = now.Where(f => !atStart.TryGetValue(f.Key, out var before) || before != f.Value)
                .Select(f => f.Key).Order(StringComparer.Ordinal).ToList();
            Assert.True(written.Count == 0, $"tests wrote into {folder} (or the game ran there meanwhile):\n" + string.Join("\n", written));
        }
        // The added separator keeps a sibling folder whose name merely begins the same from
        // matching.
        Assert.False(Engine.SettingsStore.FilePath.StartsWith(TestDataFolder.RealGameFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal),
            "the settings of the tests are in the user's data folder");
        Assert.False(Engine.UserStateFolder.Path.StartsWith(TestDataFolder.RealStateFolder, StringComparison.Ordinal),
            "the local server of the tests' programs keeps its players in the user's state folder");
    }
}
