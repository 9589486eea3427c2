using System.Numerics;
using Engine;
using Engine.UI;

namespace Brennow.UI.Text;

/// <summary>
/// A text outline of offset copies in <see cref="quality"/> directions around a circle. Each
/// pass copies everything drawn so far, so q passes draw the text 2^q times, the coloured copies
/// first and the glyphs themselves last, on top. The offsets are made on first use and kept.
/// </summary>
public sealed class OutlineHQ : Outline
{
    public const int kMaxQuality = 8;
    /// <summary>A pass that would make the mesh larger than this is left out (and logged once).</summary>
    public const int MaxVertices = 65000;

    public int quality = 5;
    [NonSerialized] private Vector2[]? shadows;
    [NonSerialized] private bool warned;

    private static readonly List<UIVertex> workVerts = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        shadows ??= MakeShadows();
        workVerts.Clear();
        vh.GetUIVertexStream(workVerts);
        foreach (Vector2 offset in shadows)
        {
            int n = workVerts.Count;
            if (n * 2 > MaxVertices)
            {
                if (!warned) Log.Warning($"OutlineHQ on '{name}': {n * 2} vertices exceed {MaxVertices}; the remaining passes are left out");
                warned = true;
                break;
            }
            ApplyShadow(workVerts, 0, n, offset.X, offset.Y);
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(workVerts);
        workVerts.Clear();
    }

    private Vector2[] MakeShadows()
    {
        int q = Math.Clamp(quality, 0, kMaxQuality);
        var result = new Vector2[q];
        for (int k = 0; k < q; k++)
        {
            float angle = k * 6.2831855f / q;
            result[k] = new Vector2(MathF.Cos(angle) * effectDistance.X, MathF.Sin(angle) * effectDistance.Y);
        }
        return result;
    }
}
