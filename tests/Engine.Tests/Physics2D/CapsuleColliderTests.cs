using System.Numerics;
using Engine.Hosting;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class CapsuleColliderTests
{
    // An upright capsule 250 x 300 raised by 50 on an object at (100, -200) scaled by 0.5:
    // world centre (100, -175), 125 wide, 150 tall, end circles of radius 62.5 at y -175 +- 12.5.
    [Theory]
    [InlineData(100, -175, true)]
    [InlineData(162.5f, -175, true)]    // side of the straight part
    [InlineData(163, -175, false)]
    [InlineData(100, -100, true)]       // top of the upper end
    [InlineData(100, -99, false)]
    [InlineData(158, -110, false)]      // inside the bounds' corner, outside the rounded end
    [InlineData(140, -130, true)]
    public void A_capsule_holds_the_points_of_its_rounded_shape_in_world_space(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("rest");
        go.transform.position = new Vector3(100, -200, 0);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.offset = new Vector2(0, 50);
        capsule.size = new Vector2(250, 300);
        Assert.Equal(inside, capsule.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(x, y)) == capsule);
    }

    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(-100, 0, true)]
    [InlineData(100, 200, true)]
    [InlineData(100.5f, 100, false)]
    [InlineData(0, 200.5f, false)]
    [InlineData(0, -0.5f, false)]
    public void A_box_is_tested_at_its_offset_and_scaled_size(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("friend");
        go.transform.position = new Vector3(0, 0, 0);
        go.transform.localScale = new Vector3(-1, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(0, 100);
        box.size = new Vector2(200, 200);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_lying_capsule_is_met_by_a_ray_at_its_rounded_end()
    {
        using var host = new HeadlessHost();
        var capsule = new GameObject("lying").AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(4, 2);
        // The left end circle has its centre at (-1, 0), radius 1: a ray along y = 0.6 enters at x = -1.8.
        var hit = Engine.Physics2D.Physics2D.Raycast(new Vector2(-5, 0.6f), Vector2.UnitX, 10);
        Assert.NotNull(hit);
        Assert.Equal(3.2f, hit!.Value.distance, 3);
        Assert.Null(Engine.Physics2D.Physics2D.Raycast(new Vector2(-5, 1.01f), Vector2.UnitX, 10));
        Assert.False(capsule.OverlapPoint(new Vector2(-1.9f, 0.9f)));
    }
}
