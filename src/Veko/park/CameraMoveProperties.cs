using System.Numerics;
using Engine;

namespace Veko.Main;

/// <summary>A requested camera flight: where to, whom to follow afterwards and at what offset, how long.</summary>
public sealed class CameraMoveProperties
{
    public Vector2 pos;
    public Transform? followTransform;
    public Vector2 followOffset;
    public float duration;
}
