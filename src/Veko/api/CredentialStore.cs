/*
 * Keeps string credentials in memory and mirrors them to a JSON file next to the settings. Each
 * access goes through Values, which loads the file on first use and again when the settings
 * location changes. Setting or deleting a key touches only memory; Save must follow for the change
 * to reach the disk. One lock guards the dictionary and the path it was loaded from, and it is
 * held during file reads and writes too.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace Veko.Service.API;

/// <summary>
/// The player's credentials, kept apart from the plain settings: "credentials.json" beside the
/// settings file, readable by the owner only, written atomically (temporary file, flush, rename).
/// A corrupt file is set aside with a warning and the identity starts empty. Values are never logged.
/// </summary>
internal static class CredentialStore
{
    public const string FileName = "credentials.json";
    private const string TempSuffix = ".tmp";

    private static readonly object gate = new();
    private static Dictionary<string, string>? values;
    /// <summary>
    /// The path that values was read from; the two are set and cleared together under the gate.
    /// </summary>
    private static string? loadedFrom;

    /// <summary>
    /// Registered when the class is first used, so an engine reset also drops the held values,
    /// including changes not yet saved.
    /// </summary>
    static CredentialStore() => EngineLoop.RegisterReset(Forget);

    /// <summary>The file in use: beside the settings file, so each settings location has its own.</summary>
    public static string FilePath => Path.Combine(Path.GetDirectoryName(SettingsStore.FilePath)!, FileName);

    public static string GetString(string key)
    {
        // A missing key and a key stored with empty text look the same here; HasKey tells them
        // apart.
        lock (gate) return Values().TryGetValue(key, out string? v) ? v : "";
    }

    public static bool HasKey(string key)
    {
        lock (gate) return Values().ContainsKey(key);
    }

    public static void SetString(string key, string value)
    {
        // Null is stored as empty text, so the key then exists.
        lock (gate) Values()[key] = value ?? "";
    }

    public static void DeleteKey(string key)
    {
        lock (gate) Values().Remove(key);
    }

    public static void Save()
    {
        // Values loads the file first if nothing is held, so saving without a prior read writes
        // the stored entries back instead of an empty set.
        lock (gate) Write(Values());
    }

    /// <summary>Drops what is held in memory; the next access reads the file again.</summary>
    public static void Forget()
    {
        lock (gate)
        {
            values = null;
            loadedFrom = null;
        }
    }

    /// <summary>
    /// Call only with the gate held: it may replace both static fields, and callers change the
    /// dictionary it returns.
    /// </summary>
    private static Dictionary<string, string> Values()
    {
        string path = FilePath;
        if (values is not null && loadedFrom == path) return values;
        // Path and empty dictionary are set before the read, so a missing or unreadable file
        // counts as loaded and is not tried again until Forget or a path change.
        loadedFrom = path;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path))
                ?? throw new JsonException("empty credentials document");
            foreach (var (key, value) in stored) values[key] = value ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Clearing keeps a failed load from leaving some of the entries behind.
            values.Clear();
            SetAside(path);
        }
        return values;
    }

    private static void SetAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            // The name has a resolution of one second; a second failure within it replaces the
            // earlier copy.
            File.Move(path, aside, overwrite: true);
            Log.Warning($"credentials file '{path}' could not be read; moved to '{aside}', starting without a stored identity");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"credentials file '{path}' could not be read nor moved aside; starting without a stored identity");
        }
    }

    private static void Write(Dictionary<string, string> current)
    {
        string path = FilePath;
        string temp = path + TempSuffix;
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Engine.DataFolder.Secure(dir);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(current);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                // The bytes must be on disk before the rename, or a power loss could leave the
                // final name pointing at incomplete content.
                stream.Flush(flushToDisk: true);
            }
            // UnixCreateMode applies only when the file is created. A temporary file left by an
            // interrupted save is truncated and keeps its old mode, so the mode is set again.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // The temporary file lies in the same directory, so this is a rename that replaces the
            // old file in one step.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure is logged and not thrown: the caller gets no signal, and the values stay
            // in memory for a later Save.
            Log.Error($"credentials could not be saved to '{path}': {e.Message}");
        }
    }
}
