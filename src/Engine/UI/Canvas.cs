using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, covering the 750 x 1334 reference frame. An overlay canvas draws over
/// every camera, sorted with the other overlays by sorting layer and <see cref="sortingOrder"/>;
/// a camera canvas draws into <see cref="worldCamera"/>'s viewport among that camera's sprites
/// (an overlay while it has no camera). A nested canvas draws with its parent unless it
/// overrides sorting, in which case it takes a slot of its own.
/// </summary>
public sealed class Canvas : Behaviour, IDrawListContributor
{
    public const int ReferenceWidth = 750;
    public const int ReferenceHeight = 1334;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    public bool overrideSorting;
    /// <summary>The camera a camera canvas renders for.</summary>
    public Camera? worldCamera;
    /// <summary>A camera canvas's distance in front of its camera (kept for callers; drawing is flat).</summary>
    public float planeDistance = 100f;

    [NonSerialized] internal CanvasMap map = CanvasMap.Frame;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Draws in a slot of its own (root canvases and nested ones that override sorting).</summary>
    internal bool OwnsSlot => overrideSorting || isRootCanvas;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{name}' needs a RectTransform");

    Camera? IDrawListContributor.TargetCamera =>
        renderMode == RenderMode.ScreenSpaceCamera && worldCamera != null && worldCamera!.isActiveAndEnabled ? worldCamera : null;

    int IDrawListContributor.SortingLayerValue => SortingLayers.GetLayerValue(sortingLayerName);
    int IDrawListContributor.SortingOrder => sortingOrder;
    float IDrawListContributor.SortDepth => transform.position.Z;

    void IDrawListContributor.AddDrawCommands(DrawList list, in CameraView view)
    {
        if (!OwnsSlot || transform is not RectTransform) return;
        map = view.IsScreenSpace ? CanvasMap.Frame : CanvasMap.For(view.PixelRect);
        UISystem.DrawCanvas(this, list);
    }

    protected override void OnEnable()
    {
        DrawContributors.Add(this);
        UISystem.Register(this);
    }

    protected override void OnDisable()
    {
        DrawContributors.Remove(this);
        UISystem.Unregister(this);
    }
}
