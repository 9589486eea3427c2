/*
 * Exercises the name-keyed component cache and the SetParentPlain transform helper inside a
 * headless engine host. Components register under their object's name, and the tests look them up
 * again before and after the object is destroyed. Destruction is followed by a host step before
 * the cache is inspected, because the removal is checked as of the next frame. The cache is
 * static, so Dispose empties it between tests.
 */
using System.Numerics;
using Brennow;
using Brennow.Extensions;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Veko.Tests.Foundation;

public class ComponentCacheTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Without this, an entry left behind on purpose, such as "Panel" below, would still be
        // there for the next test.
        ComponentCache.Clear();
        host.Dispose();
    }

    [Fact]
    public void The_camera_registers_itself_and_leaves_with_its_object()
    {
        var cameraObject = new GameObject("Area Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AutoCacheTheCamera>();
        Assert.Same(camera, ComponentCache.Get<Camera>("Area Camera"));
        // The entry is found but holds a Camera, so asking for another type is a cast error; an
        // absent name gives KeyNotFoundException instead.
        Assert.Throws<InvalidCastException>(() => ComponentCache.Get<AutoCacheTheCamera>("Area Camera"));

        Engine.Object.Destroy(cameraObject);
        host.Step();
        Assert.False(ComponentCache.Contains("Area Camera"));
        Assert.Throws<KeyNotFoundException>(() => ComponentCache.Get<Camera>("Area Camera"));
    }

    [Fact]
    public void Removal_goes_by_the_name_the_object_has_when_destroyed()
    {
        var first = new GameObject("Panel");
        var registered = first.AddComponent<Camera>();
        registered.ToCacheUntilOnDestroy();
        // The removal will look for "Renamed", which was not registered, so the entry under
        // "Panel" survives and still refers to the destroyed camera.
        first.name = "Renamed";
        Engine.Object.Destroy(first);
        host.Step();
        Assert.Same(registered, ComponentCache.Get<Camera>("Panel")); // the old name stays registered

        // A later registration under the same name is removed by the first object's destruction.
        var older = new GameObject("Shared");
        older.AddComponent<Camera>().ToCacheUntilOnDestroy();
        var newer = new GameObject("Shared").AddComponent<Camera>();
        newer.ToCache();
        Engine.Object.Destroy(older);
        host.Step();
        Assert.False(ComponentCache.Contains("Shared"));
    }

    [Fact]
    public void SetParentPlain_puts_the_object_at_its_parent_with_unit_scale()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var child = new GameObject("child").transform;
        child.position = new Vector3(10, 5, 0);
        child.localScale = new Vector3(3, 3, 3);
        child.localEulerAngles = new Vector3(0, 0, 30);

        child.SetParentPlain(parent);

        Assert.Same(parent, child.parent);
        // The child's own (10, 5, 0) is discarded: it ends at (100, 0, 0), not at (110, 5, 0).
        Assert.Equal(parent.position, child.position);
        Assert.Equal(Vector3.One, child.localScale);
        // Rotation is the one part left as it was; the 3 is the number of decimals compared.
        Assert.Equal(30, child.localEulerAngles.Z, 3);
    }
}
