/*
 * Places sprites, cameras and custom contributors in a headless scene, steps a frame and checks
 * the resulting draw list. The Owner names of the commands, read in sequence, show the draw order
 * and what was left out; clip commands have a null Owner. Expected positions rest on a frame of
 * 750 x 1334 pixels with y growing downwards. Tests adjust their objects before stepping, because
 * the step builds the list.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

public class DrawListBuildTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Camera NewCamera(float halfHeight, Color32 background)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // orthographicSize is half the view height, so 13.34f / 2 shows 13.34 units over 1334
        // pixels.
        cam.orthographicSize = halfHeight;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>
    /// The name comes back as the command's Owner, which is how tests recognise a sprite. Without a
    /// set size the sprite covers one world unit each way.
    /// </summary>
    private static SpriteRenderer NewSprite(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_sort_by_layer_then_order_then_depth_and_map_to_frame_pixels()
    {
        SortingLayers.Define("Back", "Default", "Front");
        NewCamera(13.34f / 2, new Color32(1, 2, 3)); // 100 frame pixels per world unit
        NewSprite("front", new Vector3(0, 0, 0), "Front");
        NewSprite("order2", new Vector3(0, 0, 0), order: 2);
        NewSprite("near", new Vector3(1, 1, -1));
        NewSprite("far", new Vector3(0, 0, 5));
        NewSprite("back", new Vector3(0, 0, 0), "Back", order: 99);
        host.Step();

        DrawList list = host.DrawList;
        Assert.Equal(new Color32(1, 2, 3), list.Background);
        // "back" comes first despite order 99, because the layer outranks the order. Within one
        // layer and order the larger z draws first, so "far" at 5 precedes "near" at -1.
        Assert.Equal(new[] { "back", "far", "near", "order2", "front" }, list.Commands.Select(c => c.Owner));
        DrawCommand near = list.Commands.Single(c => c.Owner == "near");
        // The frame's centre is (375, 667). World (1, 1) lies 100 px right of it and 100 px up,
        // and half the sprite's 100 px comes off each way, giving a corner at (425, 517).
        Assert.Equal(375 + 100 - 50, near.Rect.X, 2);
        Assert.Equal(667 - 100 - 50, near.Rect.Y, 2);
        Assert.Equal(100, near.Rect.Width, 2);
    }

    [Fact]
    public void Inactive_and_disabled_sprites_are_not_drawn_and_cameras_draw_by_depth()
    {
        Camera low = NewCamera(5, Color32.Black);
        low.depth = 0;
        Camera high = NewCamera(5, Color32.White);
        high.depth = 1;
        high.rect = new RectF(0, 0, 1, 0.5f); // lower half of the frame
        // Only layer 5 passes this mask. The low camera keeps its default mask and sees that layer
        // too, so "layer5" is drawn twice.
        high.cullingMask = 1 << 5;
        SpriteRenderer shown = NewSprite("shown", Vector3.Zero);
        SpriteRenderer hidden = NewSprite("hidden", Vector3.Zero);
        hidden.enabled = false;
        SpriteRenderer off = NewSprite("off", Vector3.Zero);
        off.gameObject.SetActive(false);
        SpriteRenderer onlyHigh = NewSprite("layer5", new Vector3(0, 0, 0));
        onlyHigh.gameObject.layer = 5;
        host.Step();

        string?[] owners = host.DrawList.Commands.Select(c => c.Owner).ToArray();
        // The low camera's two sprites come first; its background is no command of its own. The
        // high camera then fills its area under its object's name, pushes a clip, draws and pops
        // the clip.
        Assert.Equal(new[] { "shown", "layer5", "Main Camera", null, "layer5", null }, owners);
        DrawCommand clip = host.DrawList.Commands[3];
        Assert.Equal(DrawKind.PushClip, clip.Kind);
        // A camera's rect counts y from the bottom while the frame counts from the top, so the
        // lower half starts at 1334 / 2 = 667.
        Assert.Equal(667, clip.Rect.Y, 2);
    }

    [Fact]
    public void Off_screen_sprites_are_left_out_and_the_rest_keep_their_order()
    {
        NewCamera(13.34f / 2, Color32.Black); // the view spans y -6.67..6.67
        NewSprite("a", new Vector3(0, 0, 0), order: 1);
        // Spans y -8.5 to -7.5, wholly below the view's edge at -6.67. "edge" spans 6 to 10 and so
        // overlaps the top at 6.67.
        NewSprite("below", new Vector3(0, -8, 0));
        NewSprite("b", new Vector3(-3, 2, 0), order: 1);
        SpriteRenderer edge = NewSprite("edge", new Vector3(0, 8, 0), order: 2);
        edge.size = new Vector2(4, 4); // centred outside, but reaches in
        NewSprite("c", new Vector3(3, -2, 0));
        // Enough sprites, most of them outside, to grow every buffer past its first size.
        for (int i = 0; i < 3000; i++)
            NewSprite(i % 2 == 0 ? $"in{i}" : "out", new Vector3(0, i % 2 == 0 ? 1 : 20, 0), order: 3);
        host.Step();

        string?[] owners = host.DrawList.Commands.Select(c => c.Owner).ToArray();
        // "c" was created last of these but has order 0, so it leads; "a" and "b" share order 1
        // and keep their creation order.
        Assert.Equal(new[] { "c", "a", "b", "edge" }, owners.Take(4));
        // Equal keys draw oldest first.
        Assert.Equal(Enumerable.Range(0, 1500).Select(i => $"in{2 * i}"), owners.Skip(4));
    }

    [Theory]
    [InlineData(0, true)]    // upright: its rectangle ends 8 px short of the frame's right edge
    [InlineData(30, false)]  // turned: its bounding circle (radius 179) reaches in
    public void An_upright_sprite_is_culled_by_its_own_rectangle(float angle, bool culled)
    {
        NewCamera(667, Color32.Black); // one world unit is one frame pixel
        SpriteRenderer cloud = NewSprite("cloud", new Vector3(543, 0, 0)); // x 758..1078 in the frame
        cloud.size = new Vector2(320, 160);
        // The centre is at x 375 + 543 = 918. The upright left edge, 918 - 160 = 758, misses the
        // frame's edge at 750, but the circle reaches 918 - 179 = 739.
        cloud.transform.eulerAngles = new Vector3(0, 0, angle);
        host.Step();
        Assert.Equal(culled, host.DrawList.Commands.All(c => c.Owner != "cloud"));
    }

    private static Texture Picture(byte cornerAlpha = 255)
    {
        byte[] rgba = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        // Byte 3 is the first pixel's alpha, so a lower value makes just that pixel see-through.
        rgba[3] = cornerAlpha;
        return new Texture("picture", 4, 4, rgba);
    }

    /// <summary>
    /// Each row changes a cover that starts out opaque and exactly as large as the frame, and tells
    /// whether the sprite beneath may be skipped. The near misses matter: alpha 254, or a width of
    /// 749 px instead of 750, must keep it.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>, bool> Covers => new()
    {
        { "an opaque picture over the whole frame", _ => { }, true },
        { "one larger than the frame", s => s.size = new Vector2(20, 20), true },
        { "a mirrored one", s => s.flipX = true, true },
        { "a see-through tint", s => s.color = new Color32(255, 255, 255, 254), false },
        { "one see-through pixel", s => s.texture = Picture(cornerAlpha: 0), false },
        { "a pixel short of the frame", s => s.size = new Vector2(7.49f, 13.34f), false },
        { "a turned one", s => s.transform.eulerAngles = new Vector3(0, 0, 90), false },
        { "a plain colour over the whole frame", s => { s.texture = null; s.color = new Color32(9, 8, 7, 255); }, true },
        { "a see-through colour", s => { s.texture = null; s.color = new Color32(9, 8, 7, 128); }, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_an_opaque_full_frame_picture_hides_is_left_out(string cover, Action<SpriteRenderer> change, bool hides)
    {
        NewCamera(13.34f / 2, new Color32(1, 2, 3)); // 100 frame pixels per world unit: the frame is 7.5 x 13.34
        NewSprite("under", Vector3.Zero);
        SpriteRenderer top = NewSprite("cover", Vector3.Zero, order: 1);
        top.texture = Picture();
        top.size = new Vector2(7.5f, 13.34f);
        NewSprite("over", Vector3.Zero, order: 2);
        // Runs after the defaults are set, so a row can replace the texture or size.
        change(top);
        host.Step();

        string?[] owners = host.DrawList.Commands.Select(c => c.Owner).ToArray();
        bool colour = top.texture is null;
        // A covering picture must still be drawn itself, whereas a covering plain colour needs no
        // command, so "cover" drops out as well.
        string?[] expected = !hides ? ["under", "cover", "over"] : colour ? ["over"] : ["cover", "over"];
        Assert.True(expected.SequenceEqual(owners), $"{cover}: {string.Join(", ", owners)}");
        // A hiding colour becomes the frame's background instead of a fill over it.
        Assert.Equal(hides && colour ? top.color : new Color32(1, 2, 3), host.DrawList.Background);
    }

    [Fact]
    public void A_later_camera_clearing_the_whole_frame_hides_what_earlier_ones_drew_but_not_a_camera_over_part_of_it()
    {
        Camera back = NewCamera(5, new Color32(1, 1, 1));
        back.depth = -1;
        Camera area = NewCamera(5, new Color32(2, 2, 2));
        area.cullingMask = 1 << 3;
        Camera half = NewCamera(5, new Color32(3, 3, 3));
        half.depth = 1;
        half.rect = new RectF(0, 0, 1, 0.5f);
        half.cullingMask = 1 << 4;
        NewSprite("back's", Vector3.Zero);
        NewSprite("area's", Vector3.Zero).gameObject.layer = 3;
        NewSprite("half's", Vector3.Zero).gameObject.layer = 4;
        host.Step();

        Assert.Equal(new Color32(2, 2, 2), host.DrawList.Background);
        // The first camera's default mask sees all three sprites, but the second clears the whole
        // frame over them, so "area's" appears once. The third fills only the lower half, so the
        // second camera's drawing has to stay.
        Assert.Equal(new[] { "area's", "Main Camera", null, "half's", null }, host.DrawList.Commands.Select(c => c.Owner));
    }

    /// <summary>
    /// Draws one small named rectangle. Leaving TargetCamera null puts it over the cameras' output
    /// instead of among one camera's sprites.
    /// </summary>
    private sealed class Overlay : IDrawListContributor
    {
        public string Name = "";
        public Camera? TargetCamera { get; set; }
        public int SortingLayerValue => 0;
        public int SortingOrder { get; set; }
        public float SortDepth => 0;

        public void AddDrawCommands(DrawList list, in CameraView view) =>
            list.Add(DrawCommand.FillRect(new RectF(0, 0, 10, 10), Color32.White, Name));
    }

    [Fact]
    public void Contributors_draw_among_their_camera_or_over_everything_by_order()
    {
        Camera cam = NewCamera(5, Color32.Black);
        NewSprite("sprite", Vector3.Zero, order: 5);
        var among = new Overlay { Name = "among", TargetCamera = cam, SortingOrder = 1 };
        var top = new Overlay { Name = "top", SortingOrder = 10 };
        var overlay = new Overlay { Name = "overlay", SortingOrder = 0 };
        DrawContributors.Add(top);
        DrawContributors.Add(among);
        DrawContributors.Add(overlay);
        host.Step();
        // With a camera, order 1 sorts before the sprite's 5. Without one, even order 0 draws
        // after that sprite, and "overlay" precedes "top" by order although it was added later.
        Assert.Equal(new[] { "among", "sprite", "overlay", "top" }, host.DrawList.Commands.Select(c => c.Owner));

        DrawContributors.Remove(top);
        host.Step();
        Assert.DoesNotContain(host.DrawList.Commands, c => c.Owner == "top");
    }
}
