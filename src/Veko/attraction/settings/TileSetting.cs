/*
 * Maps cell indices to positions and sorting orders, and holds the grid's layout numbers.
 */
using System.Numerics;

namespace Veko.Attraction;

/// <summary>The grid: cell steps, lane and edge bands, the start rows, recycling distances and the gimmick table.</summary>
public sealed class TileSetting
{
    public const int LaneWidth = 10;

    public Vector2 horizontalOffset;
    public Vector2 verticalOffset;
    public int fieldEdgeBand;
    public int playerInitY;
    public int startLineY;
    public int pastWallBand;
    public int suicideGridDistance;
    public int preConstructLane;
    public bool gridVisibility;
    [System.Text.Json.Serialization.JsonIgnore] public GimmickMapping mapping = new();
    public int gimmickObjectPoolSize;

    /// <summary>
    /// The edge band lies on both sides of the lanes: a band of 3 gives 3 * 2 + 10 = 16 cells.
    /// </summary>
    public int fieldWidth => fieldEdgeBand * 2 + LaneWidth;

    public Vector3 GetPosByIndex(int x, int y)
    {
        Vector2 p = x * horizontalOffset + y * verticalOffset;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>
    /// Cell (2, 1) gives 32. Orders of neighbouring rows stay apart only while x spans fewer than
    /// 30 cells.
    /// </summary>
    public static int GetSortingOrderByIndex(int x, int y) => x + 30 * y;

    public static int GetSortingOrderByIndex(Vector2 cell) => GetSortingOrderByIndex((int)cell.X, (int)cell.Y);
}
