/*
 * Holds the settings in one static dictionary that Values fills from the file on first access and
 * Write puts back as a whole. Setters and deletes touch only memory and raise a flag; the disk
 * changes when Save or SaveIfChanged runs. One lock covers the configured path, the dictionary and
 * the flag for every read and update of settings. Pointing the store at another file drops the
 * dictionary, so the next access loads again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Small persistent settings: ints, floats and strings by key, in one JSON file in the user's data
/// folder (by default $XDG_DATA_HOME/veko/settings.json, else ~/.local/share/veko/settings.json).
/// Saved atomically (temporary file in the same folder, flushed to disk, renamed over the old one),
/// readable by the owner only. A corrupt file is set aside with a warning and the game starts clean.
/// A key holds one type at a time; reading it as another type gives the default.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Taken by the public and internal entry points; Values, Write and SetAside take no lock
    /// themselves and rely on the caller holding it.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Named literals let NaN and the infinities be stored as strings such as "NaN"; without this
    /// the serializer throws on such a float.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };
    private static string? configuredPath;
    /// <summary>
    /// Null means not loaded yet, while an empty dictionary means loaded with no settings. Values
    /// are boxed int, float or string.
    /// </summary>
    private static Dictionary<string, object>? values;
    /// <summary>
    /// Raised by changes in memory and cleared only after a finished write, so a change whose save
    /// failed is tried again by the next SaveIfChanged.
    /// </summary>
    private static bool changed;

    /// <summary>The settings file in use.</summary>
    public static string FilePath => configuredPath ?? DefaultPath();

    /// <summary>Uses another settings file (null: the default); the next access reads it.</summary>
    public static void Configure(string? filePath)
    {
        lock (gate)
        {
            // Made absolute now, so a later change of the working directory does not move the
            // file.
            configuredPath = filePath is null ? null : Path.GetFullPath(filePath);
            // Changes not yet saved are dropped here, not written to the old file.
            values = null;
            changed = false;
        }
    }

    public static string DefaultPath()
    {
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored just like an unset one.
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "veko", FileName);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        // The type test does not convert: after SetFloat("n", 1f), GetInt("n", 5) gives 5.
        lock (gate)
            return Values().TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return Values().TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return Values().TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// Null is stored as an empty string, so HasKey is true afterwards.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static bool HasKey(string key)
    {
        lock (gate) return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // Removing an absent key leaves the flag alone and so causes no write.
        lock (gate)
            if (Values().Remove(key)) changed = true;
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Values().Clear();
            changed = true;
        }
    }

    /// <summary>Writes the settings to disk now.</summary>
    public static void Save()
    {
        lock (gate) Write();
    }

    internal static void SaveIfChanged()
    {
        lock (gate)
            if (changed) Write();
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values()[key] = value;
            changed = true;
        }
    }

    private static Dictionary<string, object> Values()
    {
        if (values is not null) return values;
        // Assigned before the file is read, so a failed load leaves an empty store and is not
        // repeated on each access.
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        string path = FilePath;
        string temp = path + TempSuffix;
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            if (Directory.Exists(dir)) DataFolder.Secure(dir); // left open by an older version or by hand
            if (File.Exists(temp)) File.Delete(temp); // a write that never finished
        }
        catch (IOException e) { Log.Warning($"settings: cannot remove leftover '{temp}': {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"settings: cannot remove leftover '{temp}': {e.Message}"); }
        // No file is the normal first start: empty settings, no warning.
        if (!File.Exists(path)) return values;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            // A file holding just the JSON word null deserializes to null; throwing sends it down
            // the same path as malformed text.
            StoredSettings stored = JsonSerializer.Deserialize<StoredSettings>(bytes, JsonOptions)
                ?? throw new JsonException("empty settings document");
            // A missing section counts as empty. A key present in several sections ends with the
            // last one read: float beats int, string beats both.
            foreach (KeyValuePair<string, int> pair in stored.Ints ?? new()) values[pair.Key] = pair.Value;
            foreach (KeyValuePair<string, float> pair in stored.Floats ?? new()) values[pair.Key] = pair.Value;
            foreach (KeyValuePair<string, string> pair in stored.Strings ?? new()) values[pair.Key] = pair.Value ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            SetAside(path, e);
        }
        return values;
    }

    private static void SetAside(string path, Exception reason)
    {
        // Moving the unreadable file away keeps the next Write from replacing its contents.
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"settings file '{path}' could not be read ({reason.Message}); moved to '{aside}', starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file '{path}' could not be read ({reason.Message}) nor moved aside ({e.Message}); starting with empty settings");
        }
    }

    private static void Write()
    {
        // Loads the file first if nothing has been read yet, so a bare Save keeps the stored
        // settings.
        Dictionary<string, object> current = Values();
        string path = FilePath;
        string dir = Path.GetDirectoryName(path)!;
        string temp = path + TempSuffix;
        try
        {
            DataFolder.Secure(dir);

            var stored = new StoredSettings { Ints = new(), Floats = new(), Strings = new() };
            foreach (KeyValuePair<string, object> pair in current)
            {
                // The runtime type picks the section, so each key lands in exactly one.
                switch (pair.Value)
                {
                    case int i: stored.Ints[pair.Key] = i; break;
                    case float f: stored.Floats[pair.Key] = f; break;
                    case string s: stored.Strings[pair.Key] = s; break;
                }
            }
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(stored, JsonOptions);

            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            // This mode applies only when the file is created; the call after writing also covers
            // a temporary file that already existed. Both are skipped on Windows, where Unix modes
            // are unsupported.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                // The data must reach the disk before the rename, or a crash could leave the real
                // name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save is logged, not thrown; the settings in memory stay usable.
            Log.Error($"settings could not be saved to '{path}': {e.Message}");
        }
    }

    /// <summary>The file's shape: one section per value type.</summary>
    private sealed class StoredSettings
    {
        /// <summary>
        /// These names are the on-disk format: after a rename, existing files would load with that
        /// section empty.
        /// </summary>
        [JsonPropertyName("int")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("float")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("string")] public Dictionary<string, string>? Strings { get; set; }
    }
}
