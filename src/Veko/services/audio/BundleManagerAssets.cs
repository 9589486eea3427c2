using System.Collections;
using AssetBundles.Manager;

namespace Veko.Service;

/// <summary>
/// Bundle sounds through the asset-bundle manager: the bundle is downloaded (or taken from the disk
/// cache) and kept loaded, as the manager keeps every bundle it hands assets out of. A clip outlives
/// the bundle's unloading, so the one handed out serves as the service's own copy.
/// </summary>
public sealed class BundleManagerAssets : IBundleAssetSource
{
    public static readonly BundleManagerAssets Instance = new();

    private BundleManagerAssets()
    {
    }

    public IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done)
    {
        // Null while the bundle manifest is not installed yet: nothing is available.
        AssetBundleLoadAssetOperation? operation = AssetBundleManager.LoadAssetAsync(bundleName, assetName, type);
        if (operation is null)
        {
            done(null);
            yield break;
        }
        yield return operation;
        object? asset = operation.GetAsset<object>();
        done(asset is not null && type.IsInstanceOfType(asset) ? asset : null);
    }
}
