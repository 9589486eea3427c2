using System.Numerics;

namespace Veko.Attraction;

/// <summary>A material picked up: its id (1 wood, 2 cloth, 3 stone, 4 gum, 5 iron) and where the body that took it stood.</summary>
public struct MaterialGetInfo
{
    public int id;
    public Vector3 position;
}
