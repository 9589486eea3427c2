using System.Collections;

namespace Veko.Service;

/// <summary>
/// Where the audio service finds the sounds that live in downloadable bundles (bundle "sounds", the
/// areas' bundles). The routine ends once the asset is known; <c>done</c> is called once, with the
/// asset of that type, or null when the bundle or the asset is not available.
/// </summary>
public interface IBundleAssetSource
{
    IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done);
}
