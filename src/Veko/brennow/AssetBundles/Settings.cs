namespace AssetBundles.Manager;

/// <summary>
/// The bundle servers of the builds; only <see cref="ReleaseBuildSetting"/> is used at run time.
/// The release setting addresses the bundle folder of the game server: "_DOMAIN_" is the API
/// server's address, "_VERSION_" the data version.
/// </summary>
public sealed class Settings
{
    public const string ResourcePath = "AssetBundleManagerSettings";

    private static Settings? loaded;

    public ServerSetting ReleaseBuildSetting = new()
    {
        name = "Release",
        m_serverURL = "_DOMAIN_assetbundles/_VERSION_/",
        m_manifestFileName = "bundles",
        m_serverType = ServerSettingType.Remote,
    };

    /// <summary>Where the settings come from (the build's configuration; tests put their own).</summary>
    public static Func<Settings?> Source { get; set; } = () => new Settings();

    /// <summary>The settings, read on first use and remembered; read again while missing.</summary>
    public static Settings? Instance => loaded ??= Source();

    public static void Forget() => loaded = null;
}
