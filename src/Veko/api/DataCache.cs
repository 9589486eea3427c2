namespace Veko.Service.API;

/// <summary>
/// The player-state cache: here the identity, session and versions that every request carries.
/// </summary>
public partial class DataCache
{
    /// <summary>major x 10000 + minor x 100 + patch of the build version.</summary>
    public static int AppVersion { get; internal set; }

    /// <summary>The player id; 0 until registered.</summary>
    public static long UserId { get; internal set; }

    public static string UserToken { get; internal set; } = "";

    /// <summary>Null until the server has sent one.</summary>
    public static string? SessionToken { get; internal set; }

    /// <summary>Null until master tables have arrived.</summary>
    public static string? MasterVersion { get; internal set; }
}
