using System.Numerics;
using Engine.Rendering;

namespace Engine.Scenario;

/// <summary>What the engine shows in the world: a background, sprites and character layers, by name.</summary>
internal static class ScenarioStage
{
    public const int BgOrder = -100;
    public const int SpriteOrder = 50;
    public const int CharacterOrder = 0;
    private const float DefaultPixels = 256;

    /// <summary>Gives the renderer the file's texture at its pixel size, or the name's drawn stand-in.</summary>
    public static void Paint(SpriteRenderer renderer, string name, ScenarioAssetFile? file, int order)
    {
        var texture = file?.Texture;
        renderer.texture = texture;
        renderer.spriteName = texture is null ? name : null;
        renderer.size = texture is null ? new Vector2(DefaultPixels) : new Vector2(texture.Width, texture.Height);
        renderer.sortingOrder = order;
    }
}
