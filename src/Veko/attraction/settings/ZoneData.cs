namespace Veko.Attraction;

/// <summary>The lane blocks one stretch of the run draws from.</summary>
public sealed class ZoneData
{
    public List<LaneBlock> laneBlocks = new();
}
