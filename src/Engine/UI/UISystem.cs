using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI pass of a frame: lays out every enabled canvas, adds its commands to the frame's
/// draw list in canvas order, and keeps the raycast targets in the same order for the event
/// system's hit test.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> canvases = new();
    private static readonly List<Canvas> ordered = new();
    private static readonly List<HitTarget> targets = new();

    /// <summary>A graphic that takes taps, with the clip of the masks above it (frame pixels).</summary>
    internal readonly record struct HitTarget(Graphic Graphic, Canvas Canvas, RectF Clip, bool Clipped);

    internal static void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal static void Unregister(Canvas c) => canvases.Remove(c);

    internal static IReadOnlyList<HitTarget> Targets => targets;

    static UISystem() => Hosting.EngineLoop.RegisterReset(Reset);

    internal static void Reset()
    {
        canvases.Clear();
        targets.Clear();
        ordered.Clear();
        lastDrawFrame = -1;
        ensuredFrame = -1;
    }

    /// <summary>The placement of an element in canvas space, computed from the tree (no cache).</summary>
    public static Matrix3x2 LocalToCanvas(Transform t)
    {
        Matrix3x2 m = Local(t);
        for (Transform? p = t; p is not null && !IsCanvasRoot(p); )
        {
            p = p.parent;
            if (p is null) break;
            m *= Local(p);
        }
        return m;
    }

    private static bool IsCanvasRoot(Transform t) => t is RectTransform rt && rt.IsLayoutRoot;

    private static Matrix3x2 Local(Transform t)
    {
        if (t is RectTransform rt) rt.Apply();
        Vector3 s = t.localScale, p = t.localPosition;
        float z = t.localEulerAngles.Z;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (z != 0) m *= Matrix3x2.CreateRotation(z * (MathF.PI / 180f));
        return m * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>
    /// Hit targets are gathered as canvases draw. Before the first frame that drew this UI (or when
    /// nothing drew last frame) the event system asks for a layout-only pass so taps still land.
    /// </summary>
    internal static void EnsureTargets()
    {
        if (lastDrawFrame >= 0 && lastDrawFrame >= Time.frameCount - 1 || ensuredFrame == Time.frameCount) return;
        ensuredFrame = Time.frameCount;
        targets.Clear();
        scratchList ??= new DrawList();
        ordered.Clear();
        foreach (var c in canvases)
            if (c && c.isActiveAndEnabled && c.OwnsSlot && c.transform is RectTransform) ordered.Add(c);
        ordered.Sort(static (a, b) =>
        {
            int mode = Overlay(a).CompareTo(Overlay(b));
            if (mode != 0) return mode;
            return a.sortingOrder.CompareTo(b.sortingOrder);
        });
        foreach (var c in ordered)
        {
            if (!Overlay(c)) c.map = CanvasMap.For(c.worldCamera!.View.PixelRect);
            Draw(c, scratchList);
        }
        scratchList.Clear();
    }

    private static DrawList? scratchList;
    private static int lastDrawFrame = -1;
    private static int ensuredFrame = -1;

    private static bool Overlay(Canvas c) => !(c.renderMode == RenderMode.ScreenSpaceCamera && c.worldCamera != null && c.worldCamera!.isActiveAndEnabled);

    /// <summary>Draws one canvas (called by the frame's draw-list build in drawing order).</summary>
    internal static void DrawCanvas(Canvas canvas, DrawList list)
    {
        if (lastDrawFrame != Time.frameCount)
        {
            lastDrawFrame = Time.frameCount;
            targets.Clear();
        }
        Draw(canvas, list);
    }

    private static void Draw(Canvas canvas, DrawList list)
    {
        var root = (RectTransform)canvas.transform;
        Matrix3x2 parentMatrix = Matrix3x2.Identity;
        float alpha = 1f;
        bool blocks = TakesTaps(canvas);
        CanvasMap map = canvas.map;
        if (!canvas.isRootCanvas)
        {
            // A nested canvas drawing in its own slot still sits where its parents put it.
            Transform? parent = root.parent;
            parentMatrix = parent is null ? Matrix3x2.Identity : LocalToCanvas(parent);
            GroupState(root.parent, ref alpha, ref blocks);
            if (RootCanvasOf(root) is { } rc) map = rc.map;
        }
        var clip = new ClipState(map.Viewport, false);
        DrawNode(root, parentMatrix, alpha, blocks, clip, list, map, canvas, isSlotRoot: true);
    }

    /// <summary>A canvas whose ray caster (its own, else its root canvas's) is switched off takes no taps.</summary>
    private static bool TakesTaps(Canvas canvas)
    {
        GraphicRaycaster? caster = canvas.GetComponent<GraphicRaycaster>();
        if (caster is null && !canvas.isRootCanvas) caster = RootCanvasOf(canvas.transform)?.GetComponent<GraphicRaycaster>();
        return caster is null || caster.enabled;
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Alpha and blocking of the groups above <paramref name="t"/> (inclusive).</summary>
    private static void GroupState(Transform? t, ref float alpha, ref bool blocks)
    {
        for (; t is not null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }

    private readonly record struct ClipState(RectF Rect, bool Active);

    private static void DrawNode(Transform t, Matrix3x2 parentMatrix, float alpha, bool blocks, ClipState clip, DrawList list, CanvasMap map, Canvas slot, bool isSlotRoot)
    {
        GameObject go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var canvas = t.GetComponent<Canvas>();
        if (!isSlotRoot && canvas is not null && canvas.enabled && canvas.overrideSorting) return; // drawn in its own slot

        Matrix3x2 m = Local(t) * parentMatrix;
        if (t is RectTransform rtm) { rtm.canvasMatrix = m; rtm.canvasMap = map; }

        var group = t.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; blocks &= group.blocksRaycasts; }
        }

        var ctx = new UIDrawContext(list, m, map);
        Mask? mask = null;
        var comps = go.components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is Graphic g && g.enabled && t is RectTransform)
            {
                bool hidden = false;
                if (c.GetComponent<Mask>() is { } mk && mk.enabled && !mk.showMaskGraphic) hidden = true;
                if (!hidden) g.Draw(ctx, alpha);
                if (g.raycastTarget && blocks) targets.Add(new HitTarget(g, slot, clip.Rect, clip.Active));
            }
            else if (c is Mask mk && mk.enabled && t is RectTransform) mask = mk;
        }

        if (mask is not null)
        {
            RectF r = ctx.ToFrame(((RectTransform)t).rect, out _, out _);
            list.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = r, Owner = go.name });
            clip = new ClipState(Intersect(clip.Rect, r), true);
        }
        int n = t.childCount;
        for (int i = 0; i < n && i < t.childCount; i++)
            DrawNode(t.GetChild(i), m, alpha, blocks, clip, list, map, slot, isSlotRoot: false);
        if (mask is not null) list.Add(new DrawCommand { Kind = DrawKind.PopClip, Owner = go.name });
    }

    internal static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), bt = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, bt - y));
    }

    /// <summary>
    /// The top-most raycast target under a frame-pixel point (last drawn first), inside the masks
    /// above it; null when there is none.
    /// </summary>
    public static Graphic? HitTest(Vector2 framePoint)
    {
        EnsureTargets();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var h = targets[i];
            if (!h.Graphic || !h.Graphic.isActiveAndEnabled || !h.Canvas || !h.Canvas.isActiveAndEnabled) continue;
            if (h.Clipped && !h.Clip.Contains(framePoint.X, framePoint.Y)) continue;
            if (Contains(h.Graphic.rectTransform, framePoint)) return h.Graphic;
        }
        return null;
    }

    private static bool Contains(RectTransform rt, Vector2 framePoint)
    {
        if (!Matrix3x2.Invert(rt.canvasMatrix, out var inverse)) return false;
        Vector2 p = Vector2.Transform(rt.canvasMap.ToCanvas(framePoint), inverse);
        RectF r = rt.rect;
        return p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;
    }
}
