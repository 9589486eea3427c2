using System.Text.Json;
using Engine;
using Veko.LocalServer.State;

namespace Veko.Desktop;

/// <summary>
/// The players of the local server the program starts, kept beside the settings so that the
/// player stored there logs in again at the next start.
/// </summary>
public static class LocalServerState
{
    public const string FileName = "local-server.db";

    public static string FilePath => Path.Combine(PersistentData.Path, FileName);

    /// <summary>Opens the state file; one that cannot be read is set aside (kept, never overwritten) and the server starts empty.</summary>
    public static PlayerStore Open(string path)
    {
        try
        {
            return PlayerStore.OpenFile(path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, aside);
            Console.Error.WriteLine($"warning: the local server's state '{path}' could not be read ({e.Message}); moved to '{aside}', starting with no players");
            return PlayerStore.OpenFile(path);
        }
    }
}
