namespace Veko.Service.API;

/// <summary>
/// What the data-transfer server events do to the stored state. The player-state cache installs its
/// merge and identity removals here; tests record the calls.
/// </summary>
public static class ServerEventActions
{
    /// <summary>"force-reload-for-device-change": parse the whole answer and merge it into the cache.</summary>
    public static Action<Dictionary<string, object?>> MergeAnswer { get; set; } = NoMerge;

    /// <summary>"device-change-complete-login-info-delete": forget the stored bundle hash list.</summary>
    public static Action DeleteAssetBundleHashs { get; set; } = Nothing;

    /// <summary>Same event: remove the stored player id and token.</summary>
    public static Action DeleteUserToken { get; set; } = Nothing;

    /// <summary>Same event: ask for a cache clear at the next start.</summary>
    public static Action RequestCacheClear { get; set; } = SetCacheClear;

    /// <summary>Puts back the actions this class starts with.</summary>
    internal static void Reset()
    {
        MergeAnswer = NoMerge;
        DeleteAssetBundleHashs = Nothing;
        DeleteUserToken = Nothing;
        RequestCacheClear = SetCacheClear;
    }

    private static void NoMerge(Dictionary<string, object?> answer)
    {
    }

    private static void Nothing()
    {
    }

    private static void SetCacheClear() => Option.CacheClear.beExecuted = true;
}
