using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One vertex of a text's triangle stream: six per glyph quad, corners in the order top-left,
/// top-right, bottom-right, bottom-right, bottom-left, top-left. Position is local (y up);
/// the glyph and size travel with each vertex so copies made by effects still draw.
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public int codepoint;
    public float fontSize;
}
