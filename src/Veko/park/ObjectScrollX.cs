using System.Numerics;
using Brennow;
using Engine;
using Engine.Rendering;
using Tellun;

namespace Veko.Main;

/// <summary>
/// A decoration that drifts sideways across its layer, per frame, and re-enters from the other side
/// (or jumps by a fixed amount) once it has left the area. Still until "Main.Request.AreaScrollObjectMove".
/// </summary>
public sealed class ObjectScrollX : Behaviour
{
    public const string MoveTopic = "Main.Request.AreaScrollObjectMove";
    public const float kBaseVelocity = 0.1f;

    public bool moveOk;
    public float velocity;
    public int loopOffsetX;
    public int loopAddX;
    public float maxX;
    public float minX;
    public Transform? selfTransform;
    public Transform? viewTransform;

    public void Initialize(int speed, int loopOffsetX, int loopAddX)
    {
        moveOk = false;
        selfTransform = transform;
        viewTransform = transform.parent?.parent;
        velocity = speed * kBaseVelocity;
        this.loopOffsetX = loopOffsetX;
        this.loopAddX = loopAddX;
        float scaleX = viewTransform is null || viewTransform.lossyScale.X == 0 ? 1 : viewTransform.lossyScale.X;
        float width = WorldWidth() / scaleX;
        RectF area = ComponentCache.Contains(AreaBackgroundFactory.CameraKey)
            ? ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).GetComponent<AdjustCameraPosition>()?.viewArea ?? default
            : default;
        minX = area.X - width * 0.5f;
        maxX = area.X + area.Width + width * 0.5f;
        this.Subscribe(MoveTopic, () => moveOk = true);
    }

    protected override void Update()
    {
        if (!moveOk) return;
        Vector3 p = transform.localPosition;
        transform.localPosition = p with { X = Step(p.X) };
    }

    /// <summary>The next x from <paramref name="x"/>: one frame's drift, wrapped at the bounds.</summary>
    public float Step(float x)
    {
        x += velocity;
        if (velocity < 0 && x < minX) x = loopAddX != 0 ? x + loopAddX : maxX - (minX - x) + loopOffsetX;
        else if (velocity > 0 && x > maxX) x = loopAddX != 0 ? x + loopAddX : x - maxX + minX - loopOffsetX;
        return x;
    }

    private float WorldWidth()
    {
        var sprite = GetComponent<SpriteRenderer>();
        return sprite is null ? 0 : sprite.size.X * Math.Abs(transform.lossyScale.X);
    }
}
