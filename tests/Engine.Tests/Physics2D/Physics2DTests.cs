/*
 * Checks ray casts, point queries, trigger events, and the layer names and collision matrix they
 * depend on. The Box and Circle helpers place one collider on an object of its own, and the
 * queries see it without a frame being stepped. Trigger events come only from host.Step, so those
 * tests move bodies, step, and then read what a Recorder noted. Layer names and the matrix are
 * static state of the engine, which is why tests start with a new host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class Physics2DTests
{
    /// <summary>
    /// Centres the box on (x, y). The size is the full edge length, so the default of 2 reaches 1
    /// to each side.
    /// </summary>
    private static BoxCollider2D Box(float x, float y, float size = 2, int layer = 0, bool trigger = false, string name = "Box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size, size);
        box.isTrigger = trigger;
        return box;
    }

    private static CircleCollider2D Circle(float x, float y, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject("Circle") { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    [Fact]
    public void Ray_hits_come_nearest_first_within_the_distance_and_mask()
    {
        using var host = new HeadlessHost();
        Box(5, 0, name: "near");
        Box(9, 0, name: "far");
        Box(20, 0, name: "beyond");
        // Lies between near and far, so it would come second in the hits if the mask were ignored.
        Box(7, 0, layer: 3, name: "other layer");
        Circle(12, 0.5f, 1).name = "round";
        Box(5, 10, name: "aside");
        var hits = new List<RaycastHit2D>();
        // The direction is 3 long on purpose: distances are still in world units, as the near box,
        // whose face is at x = 4, is met at 4.
        int n = Engine.Physics2D.Physics2D.RaycastAll(Vector2.Zero, new Vector2(3, 0), 15, 1 << 0, hits);
        Assert.Equal(["near", "far", "round"], hits.Select(h => h.collider.name));
        Assert.Equal(3, n);
        Assert.Equal(4, hits[0].distance, 4);
        Assert.Equal(new Vector2(4, 0), hits[0].point);
        Assert.Equal(8, hits[1].distance, 4);
        // The circle at (12, 0.5) with radius 1 is entered where y = 0: 12 - sqrt(1 - 0.25), about
        // 11.13.
        Assert.InRange(hits[2].distance, 11, 11.2f);
        Assert.Equal("other layer", Engine.Physics2D.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 15, 1 << 3)!.Value.collider.name);
    }

    [Theory]
    [InlineData(0, 0, true)]   // starts inside: met at distance 0
    [InlineData(-3, 0, true)]
    [InlineData(-3.5f, 0, false)] // 2.5 away, ray 2 long
    [InlineData(-3, 1, true)]  // touches the edge
    [InlineData(-3, 1.01f, false)]
    public void A_ray_meets_a_box_it_reaches(float x, float y, bool hit)
    {
        using var host = new HeadlessHost();
        Box(0, 0);
        // The box spans -1 to 1. From x = -3 its face is exactly 2 away, the length of the ray, so
        // a hit at the very end counts.
        Assert.Equal(hit, Engine.Physics2D.Physics2D.Raycast(new Vector2(x, y), Vector2.UnitX, 2) is not null);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_found()
    {
        using var host = new HeadlessHost();
        // Two boxes in the same place, so that each can be taken out in a different way: one by
        // its component, one by its object.
        BoxCollider2D a = Box(0, 0), b = Box(0, 0);
        Assert.Equal(2, Engine.Physics2D.Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 10).Length);
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Empty(Engine.Physics2D.Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 10));
        Assert.Null(Engine.Physics2D.Physics2D.OverlapPoint(Vector2.Zero));
        a.enabled = true;
        // Enabling works at once, without a frame. The point lies just inside the corner at (1,
        // -1).
        Assert.Same(a, Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(0.9f, -0.9f)));
        Assert.Null(Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(1.1f, 0)));
    }

    [Fact]
    public void The_box_scales_with_its_object_and_the_offset_too()
    {
        using var host = new HeadlessHost();
        BoxCollider2D box = Box(10, 0);
        box.offset = new Vector2(1, 0);
        box.transform.localScale = new Vector3(2, 2, 1);
        // Scale 2 doubles both offset and size: the centre moves to 12 and the box spans 10 to 14.
        // Were the offset left unscaled it would span 9 to 13, and both checks would fail.
        Assert.Same(box, Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(13.9f, 0)));
        Assert.Null(Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(9.9f, 0)));
    }

    /// <summary>
    /// Notes the trigger events that reach its object, with the name of the other body. It must sit
    /// on the same object as the collider under test.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.name);
    }

    [Theory]
    [InlineData(true, false, 0, 0, true)]
    [InlineData(false, true, 0, 0, true)]
    [InlineData(true, true, 0, 0, true)]
    [InlineData(false, false, 0, 0, false)] // two solid bodies form no trigger pair
    [InlineData(true, false, 0, 4, false)]  // layers 0 and 4 ignore each other
    [InlineData(true, false, 4, 5, true)]
    public void Trigger_pairs_follow_the_trigger_flags_and_the_matrix(bool aTrigger, bool bTrigger, int aLayer, int bLayer, bool pair)
    {
        using var host = new HeadlessHost();
        // Set before the first step, so the pair is already ignored when contacts are first looked
        // for. Layer 4 still meets other layers, as the row with 4 and 5 shows.
        Engine.Physics2D.Physics2D.IgnoreLayerCollision(0, 4);
        BoxCollider2D a = Box(0, 0, layer: aLayer, trigger: aTrigger, name: "a");
        // The centres are 1.5 apart and each box reaches 1, so they overlap by 0.5; flags and
        // layers alone decide the outcome.
        Box(1.5f, 0, layer: bLayer, trigger: bTrigger, name: "b");
        var rec = a.gameObject.AddComponent<Recorder>();
        // Several frames of unbroken contact, to show that enter is not repeated.
        host.Step(3);
        Assert.Equal(pair ? ["enter b"] : [], rec.Events);
    }

    [Fact]
    public void Enter_comes_once_and_exit_when_the_bodies_part()
    {
        using var host = new HeadlessHost();
        BoxCollider2D player = Box(-5, 0, trigger: true, name: "player");
        CircleCollider2D coin = Circle(0, 0, 0.5f, trigger: true);
        coin.name = "coin";
        var onPlayer = player.gameObject.AddComponent<Recorder>();
        var onCoin = coin.gameObject.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(onPlayer.Events);
        player.transform.position = new Vector3(-1.2f, 0, 0); // box edge at -0.2, inside the circle
        host.Step(3);
        // The box now ends at x = -0.6; its nearest point (-0.6, 0) is 0.6 from the coin's centre,
        // more than the radius of 0.5.
        player.transform.position = new Vector3(-1.6f, 0.9f, 0); // corner off the circle
        host.Step();
        Assert.Equal(["enter coin", "exit coin"], onPlayer.Events);
        Assert.Equal(["enter player", "exit player"], onCoin.Events);

        // a disabled handler is not called; a body switched off leaves without an exit
        player.transform.position = Vector3.Zero;
        onCoin.enabled = false;
        host.Step();
        coin.gameObject.SetActive(false);
        host.Step();
        // The renewed contact adds a third entry here, while the coin's disabled recorder stays at
        // two. Switching the coin off adds no "exit coin".
        Assert.Equal(["enter coin", "exit coin", "enter coin"], onPlayer.Events);
        Assert.Equal(["enter player", "exit player"], onCoin.Events);
    }

    [Fact]
    public void Layer_names_make_masks_and_refuse_a_second_layer_of_one_name()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Walls");
        LayerMask.SetLayerName(9, "Water");
        Assert.Equal(8, LayerMask.NameToLayer("Walls"));
        Assert.Equal(-1, LayerMask.NameToLayer("Lava"));
        // The unknown name adds no bit and raises no error: 256 | 512 = 768.
        Assert.Equal(1 << 8 | 1 << 9, LayerMask.GetMask("Walls", "Water", "Lava"));
        // The name already belongs to layer 8. A second owner would leave NameToLayer without a
        // single answer.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(10, "Walls"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }

    [Fact]
    public void An_engine_reset_forgets_names_and_matrix()
    {
        // The block ends the first host before the next one is built, so the names and the matrix
        // have to be cleared somewhere between the two.
        using (var host = new HeadlessHost())
        {
            LayerMask.SetLayerName(8, "Walls");
            Engine.Physics2D.Physics2D.IgnoreLayerCollision(1, 2);
        }
        using var next = new HeadlessHost();
        Assert.Equal(-1, LayerMask.NameToLayer("Walls"));
        Assert.False(Engine.Physics2D.Physics2D.GetIgnoreLayerCollision(1, 2));
    }
}
