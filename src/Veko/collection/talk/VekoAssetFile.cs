/*
 * Loads a scenario texture out of an asset bundle whose name is worked out from the file's path.
 * The constructor fixes the bundle name, LoadAsync takes the asset from that bundle, and Unload
 * drops the texture and the bundle reference. At most one reference is held at a time, tracked by
 * holdsBundle and given back only through ReleaseBundle.
 */
using System.Collections;
using AssetBundles.Manager;
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>A picture of a conversation, taken from its downloaded bundle ("wtchara_", "wtbg_", "wtsp_").</summary>
public sealed class VekoAssetFile : ScenarioAssetFile
{
    public const string PatternError = "想定外のFileNameパターン";

    /// <summary>The bundle that holds the file; null when the path fits no pattern.</summary>
    public readonly string? assetBundleName;

    // Whether this file holds one reference of its bundle, so each load's reference is released exactly once.
    private bool holdsBundle;

    public VekoAssetFile(ScenarioFileInfo fileInfo) : base(fileInfo)
    {
        if (fileInfo.FileType != ScenarioFileType.Texture)
            Log.Warning("未対応のFileTypeが指定されています。" + fileInfo.FileType);
        assetBundleName = GetAssetBundleName(fileInfo.Path);
    }

    /// <summary>The bundle of a path ".../.../{kind}/{file}"; null (with the error log) when it fits no pattern or no safe name.</summary>
    public static string? GetAssetBundleName(string path)
    {
        var parts = path.Split('/');
        string? bundle = null;
        // The kind is the third part and the file the fourth, so shorter paths fit nothing. Paths
        // with ".." or a backslash are refused as well.
        if (parts.Length >= 4 && !parts.Any(p => p == "..") && !path.Contains('\\'))
        {
            string file = parts[3];
            // "a/b/Character/hero_01" gives "wtchara_hero", "a/b/BG/x_park_02" gives "wtbg_park"
            // and "a/b/Sprite/key" gives "wtsp_key". A BG file without an underscore has no second
            // piece and gives null.
            bundle = parts[2] switch
            {
                "Character" => "wtchara_" + (file.Contains('_') ? file[..file.IndexOf('_')] : file),
                "BG" => file.Split('_') is { Length: >= 2 } f ? "wtbg_" + f[1] : null,
                "Sprite" => "wtsp_" + file,
                _ => null,
            };
        }
        if (bundle is not null && BundleName.IsValid(bundle)) return bundle;
        Log.Error(PatternError);
        return null;
    }

    public static string AssetNameOf(string path)
    {
        // With no separator both searches return -1, so the slice starts at 0 and the whole path
        // is the name.
        int at = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return path[(at + 1)..];
    }

    public override bool CheckCacheOrLocal() => AssetBundleManager.HasCache(assetBundleName ?? "");

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        IsLoadEnd = false;
        IsLoadError = false;
        string asset = AssetNameOf(FileInfo.Path);
        AssetBundleLoadAssetOperation? operation = assetBundleName is null
            ? null
            : AssetBundleManager.LoadAssetAsync(assetBundleName, asset, typeof(Texture));
        if (operation is not null)
        {
            // On a repeated load the older reference is released only after the new request was
            // made, so the count does not fall to zero in between.
            ReleaseBundle();
            holdsBundle = true;
            yield return operation;
        }
        if (FileInfo.FileType == ScenarioFileType.Texture)
            Texture = operation?.GetAsset<Texture>();
        if (Texture is null)
            Log.Warning("[VekoAssetFile.LoadAsync]Load Resource Error " + FileInfo.Path);
        if (FileInfo.FileType == ScenarioFileType.Texture)
        {
            // A download-only load gives its reference back at once and leaves IsLoadEnd false;
            // any other priority keeps the bundle until Unload.
            if (Priority == ScenarioLoadPriority.DownloadOnly) ReleaseBundle();
            else IsLoadEnd = true;
        }
        onComplete();
    }

    public override void Unload()
    {
        Log.Info("Unload " + FileInfo.Path);
        Texture = null;
        ReleaseBundle();
        IsLoadEnd = false;
        Priority = ScenarioLoadPriority.DownloadOnly;
    }

    private void ReleaseBundle()
    {
        // The flag makes a second call do nothing, so LoadAsync and Unload can both call this
        // without counting a release twice.
        if (!holdsBundle || assetBundleName is null) return;
        holdsBundle = false;
        AssetBundleManager.UnloadAssetBundle(assetBundleName);
    }
}
