using System.Globalization;

namespace AssetBundles.Manager;

/// <summary>Where one build's bundles are served from.</summary>
public sealed class ServerSetting
{
    public const string LocalHostName = "LocalHost";

    public string name = "";
    public string m_serverURL = "";
    public string m_manifestFileName = "";
    public ServerSettingType m_serverType = ServerSettingType.Remote;
    public bool m_withPlatformSubDir;

    /// <summary>Streaming-assets folder for <see cref="ServerSettingType.StreamingAssets"/>.</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public string ManifestFileName => m_withPlatformSubDir ? Utility.GetPlatformName() ?? "" : m_manifestFileName;

    public string ServerURL
    {
        get
        {
            string url = m_serverType switch
            {
                ServerSettingType.Remote => m_serverURL,
                ServerSettingType.StreamingAssets => string.Format(CultureInfo.InvariantCulture, "file://{0}/{1}", streamingAssetsPath, m_serverURL),
                // A bundle server on this machine is reached over loopback only (plain http never leaves it).
                ServerSettingType.Local => "http://127.0.0.1:7888/",
                _ => "",
            };
            return m_withPlatformSubDir ? string.Format(CultureInfo.InvariantCulture, "{0}{1}/", url, Utility.GetPlatformName()) : url;
        }
    }
}
