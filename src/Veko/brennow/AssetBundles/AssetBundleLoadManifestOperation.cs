/*
 * Adds one step to the asset load: the loaded manifest becomes the manager's catalogue, which
 * remapping, dependencies and hashes read.
 */
using Engine.Bundles;

namespace AssetBundles.Manager;

/// <summary>Loads the manifest bundle and installs its catalogue once loaded.</summary>
public sealed class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type)
        : base(bundleName, assetName, type)
    {
    }

    public override bool Update()
    {
        // The base result is ignored because false there means only "request started"; this
        // operation must stay polled until the request is done.
        base.Update();
        if (m_Request is { isDone: true })
        {
            AssetBundleManager.AssetBundleManifestObject = GetAsset<AssetBundleManifest>();
            return false;
        }
        return true;
    }
}
