namespace Veko.Attraction;

/// <summary>Stage generation: the four zones of lane blocks and where the run switches between them.</summary>
public sealed class StageSetting
{
    public int zone2Distance;
    public int zone3Distance;
    public int prevLaneBlockQueue;
    public ZoneData zone0 = new();
    public ZoneData zone1 = new();
    public ZoneData zone2 = new();
    public ZoneData zone3 = new();

    /// <summary>The longest block of zones 1 to 3 in cells, divided by <paramref name="fieldWidth"/> (whole part); sizes the ground pool.</summary>
    public int GetMaxLaneBlockLength(int fieldWidth)
    {
        int longest = 0;
        foreach (ZoneData zone in new[] { zone1, zone2, zone3 })
            foreach (LaneBlock block in zone.laneBlocks)
                longest = Math.Max(longest, block.lanes.Length);
        return longest / fieldWidth;
    }

    /// <summary>The zones with the names they carry in content and errors.</summary>
    public IEnumerable<(string name, ZoneData zone)> Zones()
    {
        yield return ("zone0", zone0);
        yield return ("zone1", zone1);
        yield return ("zone2", zone2);
        yield return ("zone3", zone3);
    }
}
