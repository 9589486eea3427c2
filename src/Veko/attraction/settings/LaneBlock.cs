namespace Veko.Attraction;

/// <summary>Predefined rows of cell ids (row after row, nearest first) with a relative chance.</summary>
public sealed class LaneBlock
{
    public int weight;
    public int[] lanes = [];

    /// <summary>The ids cut into whole rows of <paramref name="length"/> cells; a trailing partial row is dropped.</summary>
    public int[][] GetLaneArray(int length)
    {
        int rows = lanes.Length / length;
        var result = new int[rows][];
        for (int j = 0; j < rows; j++) result[j] = lanes.AsSpan(j * length, length).ToArray();
        return result;
    }
}
