using System.Numerics;
using Engine;
using Tellun;

namespace Veko.Main;

/// <summary>
/// Parallax of one background layer: a far layer (distance 1 or more) follows the camera by half its
/// horizontal move, a near one (0 or less) moves a quarter of it the other way.
/// </summary>
public sealed class AreaLayerScrollX : Behaviour
{
    public float kBase = 0.5f;
    public float coefficient;

    public void Initialize(int distance)
    {
        coefficient = distance < 1 ? -0.5f : 1.0f;
        this.Subscribe<Vector3>(AdjustCameraPosition.MovedTopic, Move);
    }

    private void Move(Vector3 movement)
    {
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + movement.X * kBase * coefficient, p.Y, p.Z);
    }
}
