/*
 * Checks stencil cutting by the rectangles that reach the draw list: a sprite with the cut shader
 * loses the part covered by an area sprite of the same reference number. The sprites overlap
 * around the origin in one frame, so the differences in height come from shader and reference.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class StencilCutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a shader the renderer keeps its default material and the reference is ignored.
    /// </summary>
    private static SpriteRenderer Sprite(string name, float x, float y, float w, float h, string? shader = null, float reference = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.size = new Vector2(w, h);
        if (shader is not null)
        {
            r.material = new Material(name, shader);
            r.material.SetFloat(Shader.StencilRefProperty, reference);
        }
        return r;
    }

    [Fact]
    public void A_cut_sprite_is_drawn_only_above_a_mark_of_its_own_reference()
    {
        Shader.Define("Game/Water", Shader.StencilArea);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The view is 13.34 units high, 1334 pixels at this scale, so the origin is at y 667. The
        // body, 2 units high, spans 100 pixels either way.
        cam.orthographicSize = 13.34f / 2; // 100 frame pixels per world unit
        Sprite("body", 0, 0, 2, 2, Shader.StencilCut, 32);          // frame y 567..767
        Sprite("water", 0, -0.5f, 4, 1, "Game/Water", 32);           // frame y 667..767: cuts the body's lower half
        Sprite("other spot", 0, 0, 2, 2, Shader.StencilCut, 31);     // another reference: whole
        Sprite("plain", 0, 0, 2, 2);                                 // no material: whole
        host.Step();

        // Single also fails if a cut sprite is drawn in several pieces.
        DrawCommand Of(string owner) => host.DrawList.Commands.Single(c => c.Owner == owner);
        // The top edge stays at 567 and the height halves, so the upper half is what remains.
        Assert.Equal(567, Of("body").Rect.Y, 1);
        Assert.Equal(100, Of("body").Rect.Height, 1);
        Assert.Equal(200, Of("other spot").Rect.Height, 1);
        Assert.Equal(200, Of("plain").Rect.Height, 1);
        Assert.Equal(100, Of("water").Rect.Height, 1);
    }
}
