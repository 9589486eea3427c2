using Engine;
using Engine.Rendering;

namespace Veko.Attraction;

/// <summary>Shows the picture of a material id on the material icon.</summary>
public sealed class MaterialSprite : Behaviour
{
    public SpriteRenderer? sr;
    /// <summary>One picture per material id, in id order.</summary>
    public string[] sprites = [];

    public void Set(int id)
    {
        sr ??= GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(true);
        if (sr && (uint)(id - 1) < (uint)sprites.Length) sr!.spriteName = sprites[id - 1];
    }
}
