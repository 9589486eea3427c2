/*
 * Holds names only; AttractionContentCheck resolves them to templates, checks their kinds and
 * wants exactly three multi grounds.
 */
namespace Veko.Attraction;

/// <summary>The generator's own templates, by name.</summary>
public sealed class PlayfieldData
{
    public string safeGround = "";
    public string dangerGroundSingle = "";
    public string[] dangerGroundMulti = [];
    public string gridMarker = "";
    public string[] edgeDecorations = [];
    public string startLine = "";
}
