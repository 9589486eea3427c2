#if VEKO_DEBUG
using AssetBundles.Manager;

namespace Veko.Tests.Debug;

/// <summary>A bundle asset load that finishes on its second check with the given asset (none when null).</summary>
internal sealed class StandInAssetLoad(object? asset) : AssetBundleLoadAssetOperation
{
    private int checks;
    public override T? GetAsset<T>() where T : class => asset as T;
    public override bool Update() => false;
    public override bool IsDone() => checks++ >= 1;
    public override bool IsError() => false;
}
#endif
