using AssetBundles.Manager;
using Engine.Rendering;

namespace Veko.Tests.UI;

/// <summary>A picture load from a bundle that is done after a number of frames' checks, with or without a picture.</summary>
internal sealed class FakePictureLoad(Texture? picture, int checksUntilDone = 2) : AssetBundleLoadAssetOperation
{
    private int checks;

    public override T? GetAsset<T>() where T : class => IsDone() ? picture as T : null;

    public override bool Update() => false;

    public override bool IsDone() => checks++ >= checksUntilDone;

    public override bool IsError() => false;
}
