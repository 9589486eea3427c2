using System.Collections;
using AssetBundles.Manager;
using Engine.Bundles;
using Veko.Main;

namespace Veko.Service;

/// <summary>
/// The bundle source of the running game: assets through the asset-bundle manager. An area's
/// settings are a JSON asset in the bundle and are read into <see cref="AreaSettings"/> here.
/// Each load takes a reference on the bundle, as every load through the manager does.
/// </summary>
public sealed class AssetBundleManagerAssets : IBundleAssetSource
{
    public static readonly AssetBundleManagerAssets Instance = new();

    public IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done)
    {
        if (AssetBundleManager.AssetBundleManifestObject is null)
        {
            done(null);
            yield break;
        }
        bool settings = type == typeof(AreaSettings);
        var operation = AssetBundleManager.LoadAssetAsync(bundleName, assetName, settings ? typeof(TextAsset) : type);
        if (operation is null)
        {
            done(null);
            yield break;
        }
        yield return operation;
        object? asset = settings ? operation.GetAsset<TextAsset>() is { } text ? AreaSettings.FromJson(text.text) : null : operation.GetAsset<object>();
        done(asset);
    }
}
