using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A copy of the glyphs moved by <see cref="effectDistance"/> in <see cref="effectColor"/>, drawn under them.</summary>
public class Shadow : BaseMeshEffect
{
    public ColorF effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    /// <summary>Multiplies the effect colour's alpha by each vertex's own alpha.</summary>
    public bool useGraphicAlpha = true;

    [NonSerialized] private readonly List<UIVertex> work = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        vh.GetUIVertexStream(work);
        int n = work.Count;
        ApplyShadow(work, 0, n, effectDistance.X, effectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(work);
        work.Clear();
    }

    /// <summary>Puts a shadow copy of entries [start, end) in front of the list's end (the originals move to the end, on top).</summary>
    protected void ApplyShadow(List<UIVertex> verts, int start, int end, float x, float y)
    {
        for (int i = start; i < end; i++)
        {
            UIVertex v = verts[i];
            verts.Add(v);
            verts[i] = ShadowOf(v, x, y);
        }
    }

    /// <summary>The vertex moved by (x, y) in the effect colour.</summary>
    protected UIVertex ShadowOf(UIVertex v, float x, float y)
    {
        Color32 c = effectColor.ToColor32();
        if (useGraphicAlpha) c = c with { A = (byte)(c.A * v.color.A / 255) };
        v.position = new Vector3(v.position.X + x, v.position.Y + y, v.position.Z);
        v.color = c;
        return v;
    }
}
