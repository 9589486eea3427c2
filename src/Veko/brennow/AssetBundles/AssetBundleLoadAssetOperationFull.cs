/*
 * Waits for a bundle by polling AssetBundleManager from Update, then starts the asset load once
 * and lets IsDone follow that request. A bundle error ends the wait without a request, so callers
 * should check IsError or a null asset after the wait.
 */
using Engine;
using Engine.Bundles;

namespace AssetBundles.Manager;

/// <summary>Loads one named asset of a type from a bundle once the bundle and what it needs are there.</summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    protected string m_AssetBundleName;
    protected string m_AssetName;
    protected string? m_DownloadingError;
    protected Type m_Type;
    protected AssetBundleRequest? m_Request;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public override T? GetAsset<T>() where T : class =>
        m_Request is { isDone: true } ? m_Request.asset as T : null;

    public override bool Update()
    {
        // A started request needs no more polling; returning false drops the operation from the
        // manager's list.
        if (m_Request is not null) return false;
        // A failed dependency yields both a bundle and an error, so the load starts while IsError
        // is true.
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null) return true;
        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null) return m_Request.isDone;
        if (!string.IsNullOrEmpty(m_DownloadingError))
        {
            Log.Error(m_DownloadingError);
            return true;
        }
        return false;
    }

    public override bool IsError() => !string.IsNullOrEmpty(m_DownloadingError);
}
