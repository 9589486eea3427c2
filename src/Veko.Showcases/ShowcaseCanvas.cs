/*
 * Makes rect nodes and centred text for screens built in code; callers create a node first and
 * then pass it to Label, which adds the text to that same node.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;

namespace Veko.Showcases;

/// <summary>Building blocks of the showcases' own screens: rect nodes and labels on a canvas.</summary>
internal static class ShowcaseCanvas
{
    internal static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        // The position is that of the pivot relative to the anchors, so the same position with
        // another pivot moves the rect.
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    internal static void Label(RectTransform node, string text, float size, ColorF color)
    {
        var t = node.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        // Keeps the text from catching taps meant for what lies under it.
        t.raycastTarget = false;
    }
}
