using Engine.Bundles;

namespace AssetBundles.Manager;

/// <summary>A bundle in memory with its reference count.</summary>
public sealed class LoadedAssetBundle
{
    public AssetBundle m_AssetBundle;
    public int m_ReferencedCount;

    public LoadedAssetBundle(AssetBundle assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }
}
