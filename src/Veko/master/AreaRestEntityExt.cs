/*
 * Sorts rest spots into dirt and water by exact, case-sensitive comparison of rest_type; any other
 * text matches neither.
 */
namespace Master;

/// <summary>Operations on one rest-spot row.</summary>
public static class AreaRestEntityExt
{
    public const string Dirt = "dirt";
    public const string Water = "water";

    public static bool IsDirtType(this AreaRestEntity rest) => rest.rest_type == Dirt;

    public static bool IsWaterType(this AreaRestEntity rest) => rest.rest_type == Water;
}
