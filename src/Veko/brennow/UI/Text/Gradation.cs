using Engine.Rendering;
using Engine.UI;

namespace Brennow.UI.Text;

/// <summary>Paints each glyph of its text with a four-corner colour gradient (the vertex colours are replaced, not tinted).</summary>
public sealed class Gradation : BaseMeshEffect
{
    public ColorF leftTop = new(1, 0, 1, 1);
    public ColorF rightTop = new(0, 1, 1, 1);
    public ColorF leftBottom = new(1, 0.92f, 0.016f, 1);
    public ColorF rightBottom = new(1, 1, 1, 1);

    /// <summary>One work list for every gradient text: filled and emptied within one call.</summary>
    private static readonly List<UIVertex> workVerts = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        workVerts.Clear();
        vh.GetUIVertexStream(workVerts);
        Color32 lt = leftTop.ToColor32(), rt = rightTop.ToColor32(), lb = leftBottom.ToColor32(), rb = rightBottom.ToColor32();
        for (int i = 0; i < workVerts.Count; i++)
        {
            UIVertex v = workVerts[i];
            // Stream order per glyph: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
            v.color = (i % 6) switch { 0 or 5 => lt, 1 => rt, 2 or 3 => rb, _ => lb };
            workVerts[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(workVerts);
        workVerts.Clear();
    }
}
