using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's draw list: cameras by depth, each clearing its viewport and drawing its
/// sprites and camera-bound contributors in sort order; then the screen overlays. Reuses its
/// buffers, so a steady frame allocates nothing.
/// </summary>
internal static class DrawListBuilder
{
    private static SortItem[] items = new SortItem[1024];
    private static Camera[] cameras = new Camera[8];
    private static SpriteDraw[] sprites = new SpriteDraw[1024];
    private static readonly List<(float Ref, RectF Rect)> stencilMarks = new();
    private static readonly int StencilRefId = Shader.PropertyToID(Shader.StencilRefProperty);

    private struct SortItem
    {
        public ulong Key;
        public long Sequence;
        /// <summary>Index into the visible sprites (>= 0) or ~index into the contributors.</summary>
        public int Index;
    }

    /// <summary>A sprite that passed the viewport test, with the geometry the test worked out.</summary>
    private struct SpriteDraw
    {
        public SpriteRenderer Renderer;
        public Vector2 Centre;
        public float Width, Height;
        /// <summary>Degrees, clockwise in the frame.</summary>
        public float Rotation;
        public bool FlipX, FlipY;
    }

    // Cached delegates: sorting a span with a comparison allocates nothing per frame.
    private static readonly Comparison<SortItem> itemOrder = static (a, b) =>
    {
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<Camera> cameraOrder = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    internal static void Build(DrawList list)
    {
        list.Clear();
        list.Background = Color32.Black;
        IReadOnlyList<Camera> all = Camera.allCameras;
        int cameraCount = all.Count;
        if (cameras.Length < cameraCount) cameras = new Camera[cameraCount * 2];
        for (int i = 0; i < cameraCount; i++) cameras[i] = all[i];
        cameras.AsSpan(0, cameraCount).Sort(cameraOrder);

        for (int c = 0; c < cameraCount; c++) DrawCamera(list, cameras[c], first: c == 0);
        Array.Clear(cameras, 0, cameraCount);
        DrawOverlays(list);
        DropCovered(list);
    }

    /// <summary>
    /// Leaves out whatever the last opaque full-frame rectangle or picture hides (under software GL
    /// each hidden full-frame fill costs as much as a shown one); such a rectangle becomes the background.
    /// </summary>
    private static void DropCovered(DrawList list)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        int cover = -1, clipDepth = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            DrawCommand c = commands[i];
            if (c.Kind == DrawKind.PushClip) clipDepth++;
            else if (c.Kind == DrawKind.PopClip) clipDepth--;
            // Outside every clip, so nothing before it is left open.
            else if (clipDepth == 0 && CoversFrame(c)) cover = i;
        }
        if (cover < 0) return;
        if (commands[cover].Kind == DrawKind.Rect)
        {
            list.Background = commands[cover].Color;
            cover++;
        }
        list.RemoveFirst(cover);
    }

    private static bool CoversFrame(in DrawCommand c)
    {
        if (c.Color.A != 255 || c.Rotation != 0) return false;
        if (c.Rect.X > 0 || c.Rect.Y > 0 || c.Rect.Right < Screen.width || c.Rect.Bottom < Screen.height) return false;
        return c.Kind switch
        {
            DrawKind.Rect => true,
            DrawKind.Sprite => c.Texture is { IsOpaque: true } && c.Source.Width != 0 && c.Source.Height != 0,
            _ => false,
        };
    }

    private static void DrawCamera(DrawList list, Camera camera, bool first)
    {
        CameraView view = camera.View;
        RectF viewport = view.PixelRect;
        bool fullFrame = viewport.X <= 0 && viewport.Y <= 0 && viewport.Right >= Screen.width && viewport.Bottom >= Screen.height;
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            if (first && fullFrame) list.Background = camera.backgroundColor;
            else list.Add(DrawCommand.FillRect(viewport, camera.backgroundColor, camera.gameObject.name));
        }
        if (!fullFrame) list.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = viewport });

        // Off-screen sprites draw nothing, so they are dropped before anything is keyed or sorted:
        // the sort only sees what is drawn, and the order of what is drawn does not change.
        int n = 0, visible = 0;
        List<SpriteRenderer> renderers = SpriteRenderer.Enabled;
        int mask = camera.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            SpriteRenderer r = renderers[i];
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (!InView(r, view, out SpriteDraw sprite, out float z)) continue;
            EnsureCapacity(n + 1);
            if (visible == sprites.Length) Array.Resize(ref sprites, visible * 2);
            sprites[visible] = sprite;
            items[n++] = new SortItem
            {
                Key = MakeKey(SortingLayers.GetLayerValue(r.sortingLayerName), r.sortingOrder, z),
                Sequence = r.sequence,
                Index = visible++,
            };
        }
        List<IDrawListContributor> contributors = DrawContributors.items;
        for (int i = 0; i < contributors.Count; i++)
        {
            IDrawListContributor d = contributors[i];
            if (!ReferenceEquals(d.TargetCamera, camera)) continue;
            EnsureCapacity(n + 1);
            items[n++] = new SortItem
            {
                Key = MakeKey(d.SortingLayerValue, d.SortingOrder, d.SortDepth),
                Sequence = DrawContributors.sequence[i],
                Index = ~i,
            };
        }
        items.AsSpan(0, n).Sort(itemOrder);
        CollectStencilMarks(visible);
        for (int k = 0; k < n; k++)
        {
            int index = items[k].Index;
            if (index >= 0) AddSprite(list, sprites[index]);
            else Contribute(list, contributors[~index], view);
        }
        Array.Clear(sprites, 0, visible);
        if (!fullFrame) list.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    private static void DrawOverlays(DrawList list)
    {
        List<IDrawListContributor> contributors = DrawContributors.items;
        int n = 0;
        for (int i = 0; i < contributors.Count; i++)
        {
            IDrawListContributor d = contributors[i];
            if (d.TargetCamera is not null) continue;
            EnsureCapacity(n + 1);
            items[n++] = new SortItem { Key = MakeKey(d.SortingLayerValue, d.SortingOrder, 0), Sequence = DrawContributors.sequence[i], Index = i };
        }
        if (n == 0) return;
        items.AsSpan(0, n).Sort(itemOrder);
        CameraView screen = CameraView.Screen;
        for (int k = 0; k < n; k++) Contribute(list, contributors[items[k].Index], screen);
    }

    private static void Contribute(DrawList list, IDrawListContributor contributor, in CameraView view)
    {
        try { contributor.AddDrawCommands(list, view); }
        catch (Exception e) { Log.Exception(e, contributor as Object); }
    }

    /// <summary>Works out where the sprite lands; false when it lies wholly outside the viewport.</summary>
    private static bool InView(SpriteRenderer r, in CameraView view, out SpriteDraw sprite, out float z)
    {
        Transform t = r.transform;
        Vector3 pos = t.position;
        Vector3 scale = t.lossyScale;
        float ppu = view.PixelsPerUnit;
        float w = r.size.X * scale.X * ppu;
        float h = r.size.Y * scale.Y * ppu;
        bool flipX = r.flipX ^ (w < 0);
        bool flipY = r.flipY ^ (h < 0);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        Vector2 centre = view.WorldToFrame(pos);
        z = pos.Z;
        float rotation = -t.eulerAngles.Z; // world angles turn counter-clockwise with y up; frame angles clockwise with y down
        sprite = new SpriteDraw { Renderer = r, Centre = centre, Width = w, Height = h, Rotation = rotation, FlipX = flipX, FlipY = flipY };

        // A turned sprite is tested by its bounding circle, an upright one by its own rectangle.
        float rx = 0.5f * w, ry = 0.5f * h;
        if (rotation != 0) rx = ry = 0.5f * MathF.Sqrt(w * w + h * h);
        RectF vp = view.PixelRect;
        return !(centre.X + rx < vp.X || centre.X - rx > vp.Right || centre.Y + ry < vp.Y || centre.Y - ry > vp.Bottom);
    }

    private static void CollectStencilMarks(int visible)
    {
        stencilMarks.Clear();
        for (int i = 0; i < visible; i++)
        {
            ref SpriteDraw s = ref sprites[i];
            if (s.Renderer.material is not { } m || Shader.Resolve(m.shaderName) != Shader.StencilArea) continue;
            stencilMarks.Add((m.GetFloat(StencilRefId), SpriteRect(s)));
        }
    }

    private static RectF SpriteRect(in SpriteDraw s) => new(s.Centre.X - s.Width * 0.5f, s.Centre.Y - s.Height * 0.5f, s.Width, s.Height);

    /// <summary>How much of the sprite's height is left above the marks of its reference value it reaches into (1: all).</summary>
    private static float StencilKeep(SpriteRenderer r, RectF rect)
    {
        if (stencilMarks.Count == 0 || r.material is not { } m || Shader.Resolve(m.shaderName) != Shader.StencilCut) return 1;
        float reference = m.GetFloat(StencilRefId), bottom = rect.Bottom;
        foreach (var (markRef, mark) in stencilMarks)
        {
            if (markRef != reference || mark.Right <= rect.X || mark.X >= rect.Right) continue;
            if (mark.Y < bottom && mark.Bottom > rect.Y) bottom = MathF.Max(rect.Y, mark.Y);
        }
        return rect.Height <= 0 ? 1 : (bottom - rect.Y) / rect.Height;
    }

    private static void AddSprite(DrawList list, in SpriteDraw s)
    {
        SpriteRenderer r = s.Renderer;
        Vector2 centre = s.Centre;
        var rect = SpriteRect(s);
        float keep = StencilKeep(r, rect);
        if (keep <= 0) return;
        Texture? texture = r.ResolvedTexture;
        RectF source = new(s.FlipX ? 1 : 0, s.FlipY ? 1 : 0, s.FlipX ? -1 : 1, s.FlipY ? -1 : 1);
        if (keep < 1)
        {
            // Only the top part is drawn: the rectangle and the picture's source shrink alike.
            rect = new RectF(rect.X, rect.Y, rect.Width, rect.Height * keep);
            source = new RectF(source.X, source.Y, source.Width, source.Height * keep);
        }
        DrawCommand cmd = texture is null
            ? DrawCommand.FillRect(rect, r.color, r.gameObject.name)
            : DrawCommand.Sprite(rect, texture, r.color, r.gameObject.name);
        if (texture is not null && (s.FlipX || s.FlipY || keep < 1)) cmd.Source = source;
        if (s.Rotation != 0)
        {
            cmd.Rotation = s.Rotation;
            cmd.PivotX = centre.X;
            cmd.PivotY = centre.Y;
        }
        list.Add(cmd);
    }

    /// <summary>Sort key: layer, then order, then depth with larger z first.</summary>
    private static ulong MakeKey(int layer, int order, float z)
    {
        ulong l = (ulong)(Math.Clamp(layer, 0, 0xFFFF)) << 48;
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 32;
        uint bits = BitConverter.SingleToUInt32Bits(z);
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return l | o | (uint)~ascending;
    }

    private static void EnsureCapacity(int n)
    {
        if (n > items.Length) Array.Resize(ref items, Math.Max(n, items.Length * 2));
    }

    internal static void Reset()
    {
        Camera.Reset();
        SpriteRenderer.Reset();
        stencilMarks.Clear();
        DrawContributors.Reset();
        SortingLayers.Reset();
    }
}
