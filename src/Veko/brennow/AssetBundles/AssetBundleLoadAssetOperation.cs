namespace AssetBundles.Manager;

public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset when it is of type T; null when it is not available.</summary>
    public abstract T? GetAsset<T>() where T : class;
}
