using AssetBundles.Manager;
using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>A picture load answered at once with the placeholder art of the asset's name (demos without bundles).</summary>
public sealed class PlaceholderPictureLoad(string assetName) : AssetBundleLoadAssetOperation
{
    private readonly Texture picture = PlaceholderArt.Get(assetName);

    public override T? GetAsset<T>() where T : class => picture as T;

    public override bool Update() => false;

    public override bool IsDone() => true;

    public override bool IsError() => false;
}
