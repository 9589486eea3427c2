/*
 * Rebuilds the text's triangle stream as four copies shifted by ShadowOf, followed by the
 * untouched originals.
 */
namespace Engine.UI;

/// <summary>Four shadow copies at the corners of the effect distance, all drawn under the glyphs.</summary>
public class Outline : Shadow
{
    [NonSerialized] private readonly List<UIVertex> outlineWork = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        vh.GetUIVertexStream(outlineWork);
        int n = outlineWork.Count;
        // A separate copy, because the work list is cleared and refilled: 6 vertices in give 24
        // shifted ones plus the 6 originals.
        var originals = outlineWork.GetRange(0, n);
        outlineWork.Clear();
        float x = effectDistance.X, y = effectDistance.Y;
        foreach (var (dx, dy) in new[] { (x, y), (x, -y), (-x, y), (-x, -y) })
            foreach (var v in originals) outlineWork.Add(ShadowOf(v, dx, dy));
        outlineWork.AddRange(originals);
        vh.Clear();
        vh.AddUIVertexTriangleStream(outlineWork);
        outlineWork.Clear();
    }
}
