/*
 * Exercises the static SettingsStore against a real file in a temporary folder. Configure chooses
 * the path, the setters change values in memory, Save writes them, and the next read after another
 * Configure loads them again. The tests check typed round trips, Unix permissions, damaged files
 * and leftovers of an interrupted write. Because the store is static, construction and disposal
 * must point it at the test's own file and away again.
 */
namespace Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps runs from seeing each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "veko-settings-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Neither the folder nor its parent exists at first, so Save has to create both.
    /// </summary>
    private string FilePath => Path.Combine(dir, "sub", "settings.json");

    public SettingsStoreTests() => SettingsStore.Configure(FilePath);

    public void Dispose()
    {
        // The static store is taken off this path before the folder goes, so later code does not
        // write into a deleted place.
        SettingsStore.Configure(null);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Configuring the same path again drops the values held in memory, so what follows is read
    /// from disk.
    /// </summary>
    private void Reopen() => SettingsStore.Configure(FilePath);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        SettingsStore.SetInt("count", -42);
        // A whole number stored as a float must come back as a float; the later read of volume as
        // an int gives the default 9, not 3.
        SettingsStore.SetFloat("volume", 3.0f);
        SettingsStore.SetFloat("ratio", 0.1f);
        SettingsStore.SetString("name", "あいう \"quoted\"");
        SettingsStore.SetInt("gone", 1);
        SettingsStore.DeleteKey("gone");
        SettingsStore.Save();
        Reopen();

        Assert.Equal(-42, SettingsStore.GetInt("count"));
        Assert.Equal(3.0f, SettingsStore.GetFloat("volume"));
        Assert.Equal(0.1f, SettingsStore.GetFloat("ratio"));
        Assert.Equal("あいう \"quoted\"", SettingsStore.GetString("name"));
        Assert.False(SettingsStore.HasKey("gone"));
        Assert.Equal(5, SettingsStore.GetInt("missing", 5));
        Assert.Equal(9, SettingsStore.GetInt("volume", 9)); // a key read as another type gives the default
        Assert.Equal("d", SettingsStore.GetString("count", "d"));

        SettingsStore.DeleteAll();
        SettingsStore.Save();
        Reopen();
        Assert.False(SettingsStore.HasKey("count"));
    }

    [Fact]
    public void The_file_and_its_folder_are_private_to_the_owner()
    {
        // Unix file modes do not exist on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        SettingsStore.SetInt("a", 1);
        SettingsStore.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(FilePath)!));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Each pair is the folder's octal mode before and after the store opens. In 755 the group and
    /// others have rights, so it becomes 700.
    /// </summary>
    [Theory]
    [InlineData("755", "700")]
    [InlineData("777", "700")]
    [InlineData("750", "700")]
    [InlineData("700", "700")]
    [InlineData("500", "500")]   // the owner's own choice of fewer rights stays
    [InlineData("1777", "1777")] // shared by design, like /tmp: not the game's to narrow
    public void An_existing_data_folder_open_to_others_is_narrowed_to_its_owner_when_the_store_opens(string mode, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        // Written by hand in the store's own layout, where integers sit in an object under the key
        // int.
        File.WriteAllText(FilePath, "{\"int\":{\"a\":7}}");
        // The mode is set after the file is written, because 500 would forbid creating a file in
        // the folder.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32(mode, 8));
        try
        {
            // This read is what opens the store: the constructor configured the path before the
            // file existed, yet the 7 is found. The folder's mode is therefore checked only
            // afterwards.
            Assert.Equal(7, SettingsStore.GetInt("a"));
            Assert.Equal(expected, Convert.ToString((int)File.GetUnixFileMode(folder), 8));
        }
        finally
        {
            // Gives the owner write access back even if an assertion fails; with 500 Dispose could
            // not delete the file inside.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// The cases are an empty file, one cut off in the middle, plain text, and valid JSON whose
    /// root is not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"a\":1},\"str")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void A_corrupt_or_truncated_file_is_set_aside_and_the_store_starts_clean(string content)
    {
        // Owner-only, as the store makes it: a wider folder would add its own warning.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        else Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        // Kept in a variable because the same delegate is needed to unsubscribe from the static
        // event.
        Action<string, string, LogType> handler = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        Log.MessageReceived += handler;
        bool output = Log.OutputEnabled;
        Log.OutputEnabled = false;
        try
        {
            Reopen();
            // The first read triggers the load and its warning, so it has to happen while the
            // handler is attached. The truncated case contains a, and even that part must not be
            // salvaged.
            Assert.False(SettingsStore.HasKey("a"));
        }
        finally
        {
            Log.MessageReceived -= handler;
            Log.OutputEnabled = output;
        }
        Assert.Single(warnings);
        Assert.False(File.Exists(FilePath));
        // The damaged file is renamed beside the old path with its content unchanged, so it can
        // still be examined.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // After the reset the store must be usable again and write a new file to the original
        // path.
        SettingsStore.SetInt("a", 2);
        SettingsStore.Save();
        Reopen();
        Assert.Equal(2, SettingsStore.GetInt("a"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_write_is_ignored_and_removed()
    {
        SettingsStore.SetInt("a", 1);
        SettingsStore.Save();
        File.WriteAllText(FilePath + ".tmp", "{\"int\":{\"a\":99"); // the crash happened before the rename
        Reopen();
        // The value is 1 from the finished file, not 99 from the partial one.
        Assert.Equal(1, SettingsStore.GetInt("a"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
