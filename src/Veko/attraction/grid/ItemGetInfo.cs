using System.Numerics;

namespace Veko.Attraction;

/// <summary>A bun picked up: its kind and points; score and rate are filled in by the scorer.</summary>
public struct ItemGetInfo
{
    public Item.Kind kind;
    public int point;
    public int score;
    public float rate;
    public Vector3 position;
}
