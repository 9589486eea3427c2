/*
 * Builds canvases, nodes and images for UI tests and looks up what a node drew. At and Stretch
 * both go through Node and differ only in anchors, position and size; the other builders add one
 * component to an object.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class Ui
{
    public static RectTransform Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// With equal anchors, sizeDelta is the node's full size; with anchors apart, it is added to
    /// the span between them.
    /// </summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A fixed-size node with its centre at a point given in frame pixels (y down) of a root canvas.</summary>
    public static RectTransform At(Transform parent, string name, float frameX, float frameY, float w, float h) =>
        Node(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(frameX, Engine.UI.Canvas.ReferenceHeight - frameY), new Vector2(w, h));

    /// <summary>
    /// Anchors on opposite corners with a zero sizeDelta make the node exactly as large as its
    /// parent, and it follows the parent's size.
    /// </summary>
    public static RectTransform Stretch(Transform parent, string name) =>
        Node(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(RectTransform rt, ColorF? color = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? ColorF.White;
        return img;
    }

    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// Single throws unless exactly one command remains, so a label drawn in several colour runs
    /// can't be looked up here. Clip commands are left out because a clipping node emits them
    /// beside its own picture.
    /// </summary>
    public static DrawCommand Command(DrawList list, string owner) => list.Commands.Single(c => c.Owner == owner && c.Kind != DrawKind.PushClip && c.Kind != DrawKind.PopClip);
}
