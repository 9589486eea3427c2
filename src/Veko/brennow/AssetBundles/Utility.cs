namespace AssetBundles.Manager;

/// <summary>Platform names of the bundle server's per-platform folders.</summary>
public static class Utility
{
    /// <summary>The running platform's folder name; none for a platform without bundles of its own (the desktop).</summary>
    public static string? GetPlatformName() => GetPlatformForAssetBundles(Platform);

    /// <summary>The platform the bundles are built for; tests set it.</summary>
    public static string Platform { get; set; } = "Desktop";

    public static string? GetPlatformForAssetBundles(string platform) => platform switch
    {
        "OSXPlayer" => "OSX",
        "WindowsPlayer" => "Windows",
        "IPhonePlayer" => "iOS",
        "Android" => "Android",
        "WebGLPlayer" => "WebGL",
        _ => null,
    };
}
