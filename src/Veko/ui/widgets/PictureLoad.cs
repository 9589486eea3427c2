using Engine;
using Engine.Rendering;

namespace Veko.UI;

/// <summary>
/// A picture being loaded for <see cref="ImageAsync"/>; yield it to wait until it is done. Until the
/// asset-bundle manager serves pictures, <see cref="FromPlaceholderArt"/> answers on the next frame
/// with the placeholder art of the asset's name.
/// </summary>
public sealed class PictureLoad : CustomWait
{
    public bool isDone { get; private set; }

    /// <summary>The picture, or null when the bundle or the asset is missing.</summary>
    public Texture? picture { get; private set; }

    public override bool keepWaiting => !isDone;

    public void Complete(Texture? result)
    {
        if (isDone) return;
        picture = result;
        isDone = true;
    }

    /// <summary>Loads through the engine's sprite lookup (the placeholder art), finishing on the next frame.</summary>
    public static PictureLoad FromPlaceholderArt(string bundleName, string assetName)
    {
        var load = new PictureLoad();
        MainThread.Post(() => load.Complete(SpriteRenderer.TextureLookup?.Invoke(assetName)));
        return load;
    }
}
