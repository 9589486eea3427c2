using System.Collections;

namespace Veko.Service;

/// <summary>The bundle source while no bundle manager is connected: nothing is available.</summary>
public sealed class NoBundleAssets : IBundleAssetSource
{
    public static readonly NoBundleAssets Instance = new();

    public IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done)
    {
        done(null);
        yield break;
    }
}
