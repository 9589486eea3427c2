using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic 2D camera looking down -z at its object's x/y position. <see cref="orthographicSize"/>
/// is half the viewport's height in world units; <see cref="rect"/> is the normalised viewport with its
/// origin at the bottom left. Cameras draw in order of <see cref="depth"/>, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> enabledCameras = new();

    public float orthographicSize = 5f;
    public RectF rect = new(0, 0, 1, 1);
    public float depth;
    public Color32 backgroundColor = Color32.Black;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers drawn, one bit per object layer.</summary>
    public int cullingMask = -1;

    internal long order = -1;
    private static long nextOrder;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in enabledCameras)
                if (c.gameObject.CompareTag("MainCamera")) return c;
            return enabledCameras.Count > 0 ? enabledCameras[0] : null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => enabledCameras;

    /// <summary>The current mapping from world to frame pixels.</summary>
    public CameraView View
    {
        get
        {
            float fw = Screen.width, fh = Screen.height;
            var pixelRect = new RectF(rect.X * fw, (1 - rect.Y - rect.Height) * fh, rect.Width * fw, rect.Height * fh);
            float ppu = orthographicSize > 0 ? pixelRect.Height / (2 * orthographicSize) : 1;
            Vector3 p = transform.position;
            return new CameraView(pixelRect, new Vector2(p.X, p.Y), ppu, screenSpace: false);
        }
    }

    /// <summary>Frame pixel (y down) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => View.WorldToFrame(world);

    /// <summary>World point under a frame pixel (y down), at depth <paramref name="z"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 frame, float z = 0) => View.FrameToWorld(frame, z);

    protected override void OnEnable()
    {
        if (order < 0) order = nextOrder++;
        enabledCameras.Add(this);
    }

    protected override void OnDisable() => enabledCameras.Remove(this);

    internal static void Reset()
    {
        enabledCameras.Clear();
        nextOrder = 0;
    }
}
