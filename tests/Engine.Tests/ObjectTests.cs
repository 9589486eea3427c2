/*
 * Checks the object model: component lookup, search by path, child order, world placement, cloning
 * and delayed destruction. Tests build small trees of game objects under a host created for that
 * test and disposed after it. Lookups, reparenting and cloning take effect at once, but Destroy
 * does not, so the tests that use it step a frame before they expect the object to be gone. Marked
 * and Linked carry the types and references that the lookup and cloning tests look at.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests;

public class ObjectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private interface IMarker
    {
    }

    private sealed class Marked : Behaviour, IMarker
    {
    }

    /// <summary>
    /// Holds one of each kind of data a clone has to treat differently: references into the cloned
    /// tree, one leading out of it, a list of references, a plain value and a private field.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public GameObject? Target;
        public Marked? Sibling;
        public GameObject? Outside;
        public List<Transform> Chain = new();
        public int Number;
        /// <summary>
        /// Private, so it is the attribute that marks it as data to copy; the Secret property only
        /// gives the test access to it.
        /// </summary>
        [SerializeField] private string secret = "";
        /// <summary>
        /// Keeps the value Number had when Awake ran. It starts at -1 because 0 is what Number
        /// holds before anyone sets it.
        /// </summary>
        public int AwakeSawNumber = -1;
        public string Secret { get => secret; set => secret = value; }

        protected override void Awake() => AwakeSawNumber = Number;
    }

    [Fact]
    public void Components_are_found_by_type_interface_children_and_parents()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var marked = child.AddComponent<Marked>();

        Assert.Same(marked, child.GetComponent<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<Marked>());
        // The upward search begins at the object itself: the component sits on child, not on root.
        Assert.Same(marked, child.GetComponentInParent<Marked>());
        Assert.Null(root.GetComponent<Marked>());
        Assert.Same(child.transform, child.GetComponent<Transform>());

        child.SetActive(false);
        // An inactive object is passed over by the search from above unless includeInactive asks
        // for it.
        Assert.Null(root.GetComponentInChildren<Marked>());
        Assert.Same(marked, root.GetComponentInChildren<Marked>(includeInactive: true));
    }

    [Fact]
    public void Find_by_absolute_path_in_loaded_scenes_and_relative_path_from_a_transform()
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        var text = new GameObject("Text");
        panel.transform.SetParent(canvas.transform);
        text.transform.SetParent(panel.transform);

        Assert.Same(text, GameObject.Find("/Canvas/Panel/Text"));
        Assert.Same(text, GameObject.Find("Canvas/Panel/Text"));
        // Without a leading slash the path may begin at any depth, so Panel matches although it
        // lies under Canvas.
        Assert.Same(text, GameObject.Find("Panel/Text"));
        Assert.Same(text.transform, canvas.transform.Find("Panel/Text"));
        // A leading slash ties the first name to a root object, and Panel is not one.
        Assert.Null(GameObject.Find("/Panel/Text"));
        Assert.Null(canvas.transform.Find("Panel/Missing"));

        panel.SetActive(false);
        Assert.Null(GameObject.Find("/Canvas/Panel/Text")); // only active objects are found by path
        Assert.Same(text.transform, canvas.transform.Find("Panel/Text")); // relative find sees inactive ones

        Object.Destroy(canvas);
        host.Step();
        Assert.Null(GameObject.Find("/Canvas"));
        Assert.DoesNotContain(canvas, SceneManagement.SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Children_keep_order_and_sibling_index()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var b = new GameObject("B"); b.transform.SetParent(root.transform);
        var c = new GameObject("C"); c.transform.SetParent(root.transform);
        // Moves C from index 2 to 0 and shifts the others up by one, which takes B from 1 to 2.
        c.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, root.transform.Children.Select(t => t.gameObject.name));
        Assert.Equal(2, b.transform.GetSiblingIndex());
        // Putting root under its own child would close a loop in the tree, so the call is refused.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(a.transform));
    }

    [Fact]
    public void World_placement_follows_parents_and_set_parent_can_keep_it()
    {
        var parent = new GameObject("P");
        parent.transform.localPosition = new Vector3(10, 0, 1);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 2);

        // The child's (1, 0, 2) is scaled to (2, 0, 2), turned by 90 degrees about Z to (0, 2, 2),
        // then moved by (10, 0, 1) to (10, 2, 3).
        AssertClose(new Vector3(10, 2, 3), child.transform.position);
        Assert.Equal(90, child.transform.eulerAngles.Z, 3);
        Assert.Equal(2, child.transform.lossyScale.X, 3);

        child.transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(10, 2, 3), child.transform.position);
        // With no parent, local and world position are the same, so keeping the place means
        // rewriting the local value from (1, 0, 2).
        AssertClose(new Vector3(10, 2, 3), child.transform.localPosition);

        // Runs the placement backwards: the world position is taken through the inverse of the
        // parent's move, turn and scale, which gives the first local value again.
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertClose(new Vector3(1, 0, 2), child.transform.localPosition);
    }

    /// <summary>
    /// Compares by distance, because a turn of 90 degrees in floats leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiate_copies_data_and_points_internal_references_at_the_copies()
    {
        var template = new GameObject("Template");
        // Kept inactive while the fields are filled, so that Awake first runs at the
        // SetActive(true) below and sees Number as 7.
        template.SetActive(false);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(template.transform);
        inner.transform.localPosition = new Vector3(3, 4, 0);
        var marked = inner.AddComponent<Marked>();
        var outside = new GameObject("Outside");
        var linked = template.AddComponent<Linked>();
        linked.Target = inner;
        linked.Sibling = marked;
        linked.Outside = outside;
        linked.Chain.Add(inner.transform);
        linked.Number = 7;
        linked.Secret = "s";
        template.SetActive(true);

        var parent = new GameObject("Parent");
        // Passing a component clones its whole game object with the children and returns the
        // matching component of the copy.
        Linked copy = Object.Instantiate(linked, parent.transform);

        Assert.NotSame(linked, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal("Template(Clone)", copy.gameObject.name);
        GameObject copiedInner = copy.transform.Find("Inner")!.gameObject;
        Assert.NotSame(inner, copiedInner);
        Assert.Same(copiedInner, copy.Target);
        Assert.Same(copiedInner.GetComponent<Marked>(), copy.Sibling);
        // Only references into the cloned tree are redirected; this object lies outside it, so
        // original and copy share it.
        Assert.Same(outside, copy.Outside);
        // The list must be a new one, or adding to the copy's chain would change the template's.
        // Its entry is redirected to the copied child too.
        Assert.NotSame(linked.Chain, copy.Chain);
        Assert.Same(copiedInner.transform, Assert.Single(copy.Chain));
        Assert.Equal("s", copy.Secret);
        Assert.Equal(7, copy.AwakeSawNumber); // data is in place before Awake
        Assert.Equal(new Vector3(3, 4, 0), copiedInner.transform.localPosition);
        Assert.Same(linked, template.GetComponent<Linked>());
    }

    [Fact]
    public void A_destroyed_object_compares_as_absent_only_after_the_frame()
    {
        var go = new GameObject("Gone");
        var marked = go.AddComponent<Marked>();
        GameObject.Destroy(go);
        Assert.True(go != null);
        host.Step();
        Assert.True(go == null);
        // Destroying an object takes its components along, so a reference kept to one of them also
        // turns absent.
        Assert.True(marked == null);
        Assert.False(marked);
        // The managed object still exists, so the instance call is possible; Equals agrees with
        // the overloaded operator.
        Assert.True(go!.Equals(null));
    }
}
