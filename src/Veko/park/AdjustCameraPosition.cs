using System.Numerics;
using Engine;
using Engine.Rendering;
using Tellun;

namespace Veko.Main;

/// <summary>
/// Keeps the "Area Camera" inside the area's view rectangle after every frame's moves and tells the
/// layers how far it went ("Main.Notice.MovedAreaCamera").
/// </summary>
public sealed class AdjustCameraPosition : Behaviour
{
    public const string MovedTopic = "Main.Notice.MovedAreaCamera";

    /// <summary>The area's rectangle in world units (x, y is the bottom left); zero until the background build sets it.</summary>
    public RectF viewArea;
    public Camera? targetCamera;
    public float previousHalfHight;
    public Vector3 previousPosition;

    protected override void Start()
    {
        targetCamera ??= GetComponent<Camera>();
        if (targetCamera is null) return;
        previousPosition = targetCamera.transform.position;
        previousHalfHight = targetCamera.orthographicSize;
    }

    protected override void LateUpdate()
    {
        if (targetCamera is null) return;
        Transform t = targetCamera.transform;
        float s = targetCamera.orthographicSize;
        if (s == previousHalfHight && t.position == previousPosition) return;
        t.position = Clamp(t.position, s, Aspect(targetCamera), viewArea);
        this.Publish(MovedTopic, t.position - previousPosition);
        previousPosition = t.position;
        previousHalfHight = s;
    }

    /// <summary>The camera position kept inside the area; an area smaller than the view centres on 0.</summary>
    public static Vector3 Clamp(Vector3 p, float halfHeight, float aspect, RectF area)
    {
        float top = MathF.Floor(area.Y + area.Height - halfHeight), bottom = MathF.Ceiling(area.Y + halfHeight);
        float y = top > bottom ? Math.Clamp(p.Y, bottom, top) : 0;
        float right = MathF.Floor(area.X + area.Width - halfHeight * aspect), left = MathF.Ceiling(area.X + halfHeight * aspect);
        float x = right > left ? Math.Clamp(p.X, left, right) : 0;
        return new Vector3(x, y, p.Z);
    }

    /// <summary>Width over height of the camera's viewport on the frame.</summary>
    public static float Aspect(Camera camera)
    {
        float h = camera.rect.Height * Screen.height;
        return h > 0 ? camera.rect.Width * Screen.width / h : 1;
    }
}
