using System.Numerics;

namespace Veko.Attraction;

/// <summary>A step direction as the input schemes see it; <see cref="Up"/> is a step back.</summary>
public enum Direction { None = 0, Up = 1, Down = 2, Left = 3, Right = 4 }

/// <summary>Reading directions from screen vectors.</summary>
public static class DirectionOf
{
    /// <summary>The direction of a vector with y growing upward: ties go to the vertical axis, zero gives Down.</summary>
    public static Direction Vector(float dx, float dy)
    {
        if (MathF.Abs(dx) > MathF.Abs(dy)) return dx > 0 ? Direction.Right : Direction.Left;
        return dy > 0 ? Direction.Up : Direction.Down;
    }

    /// <summary>The direction from one frame-pixel point (y down) to another.</summary>
    public static Direction Drag(Vector2 from, Vector2 to) => Vector(to.X - from.X, from.Y - to.Y);
}
