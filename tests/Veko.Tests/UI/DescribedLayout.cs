using System.Numerics;
using System.Text.Json;

namespace Veko.Tests.UI;

/// <summary>
/// Where a screen description puts its nodes on the 750 x 1334 frame, worked out from its rect values alone
/// (anchors, pivot, position, size; y up), each cut to the masks above it.
/// </summary>
internal static class DescribedLayout
{
    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o) =>
            Math.Min(X + W, o.X + o.W) - Math.Max(X, o.X) > 2 && Math.Min(Y + H, o.Y + o.H) - Math.Max(Y, o.Y) > 2;

        public bool Same(Box o) => Math.Abs(X - o.X) < 1 && Math.Abs(Y - o.Y) < 1 && Math.Abs(W - o.W) < 1 && Math.Abs(H - o.H) < 1;

        public Box Clip(Box o)
        {
            float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
            return new Box(x, y, Math.Max(0, Math.Min(X + W, o.X + o.W) - x), Math.Max(0, Math.Min(Y + H, o.Y + o.H) - y));
        }
    }

    /// <summary>A node with its box and the part of it shown; a mark is a button or a label.</summary>
    public sealed record Placed(string Path, Box Box, Box Shown, bool Mark, JsonElement Node);

    /// <summary>Every node of the description, by path from its root's name ("Root/Panel/Text").</summary>
    public static List<Placed> Place(JsonElement root)
    {
        var placed = new List<Placed>();
        Place(root, "", new Box(0, 0, 750, 1334), null, false, placed);
        return placed;
    }

    private static void Place(JsonElement node, string parentPath, Box parent, Box? clip, bool inCanvas, List<Placed> placed)
    {
        string name = node.TryGetProperty("name", out var n) ? n.GetString()! : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var types = node.TryGetProperty("components", out var c)
            ? c.EnumerateArray().Select(e => e.TryGetProperty("type", out var t) ? t.GetString() : null).ToHashSet() : [];
        var box = Layout(node, parent);
        // A root canvas covers the whole frame whatever its rectangle says.
        if (types.Contains("Canvas") && !inCanvas) box = new Box(0, 0, 750, 1334);
        inCanvas |= types.Contains("Canvas");
        var shown = clip is { } k ? box.Clip(k) : box;
        bool mark = types.Contains("Button") || types.Contains("Toggle") || types.Contains("Text");
        placed.Add(new Placed(path, box, shown, mark && shown.W > 0 && shown.H > 0, node));
        if (types.Contains("Mask") || types.Contains("RectMask2D")) clip = shown;
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Place(child, path, box, clip, inCanvas, placed);
    }

    /// <summary>The node's rectangle from its anchors, pivot, position and size inside its parent's (y up).</summary>
    private static Box Layout(JsonElement node, Box parent)
    {
        Vector2 min = new(0.5f), max = new(0.5f), pivot = new(0.5f), pos = Vector2.Zero, size = new(100);
        if (!node.TryGetProperty("rect", out var r)) return parent;
        if (r.TryGetProperty("anchorMin", out var v)) min = Vec(v);
        if (r.TryGetProperty("anchorMax", out v)) max = Vec(v);
        if (r.TryGetProperty("pivot", out v)) pivot = Vec(v);
        if (r.TryGetProperty("anchoredPosition", out v)) pos = Vec(v);
        if (r.TryGetProperty("sizeDelta", out v)) size = Vec(v);
        if (node.TryGetProperty("position", out v)) pos = Vec(v);
        var ps = new Vector2(parent.W, parent.H);
        var s = (max - min) * ps + size;
        if (node.TryGetProperty("scale", out v)) s *= Vec(v);
        var at = new Vector2(parent.X, parent.Y) + Vector2.Lerp(min, max, pivot) * ps + pos - pivot * s;
        return new Box(at.X, at.Y, s.X, s.Y);
    }

    private static Vector2 Vec(JsonElement v) => new(v[0].GetSingle(), v[1].GetSingle());
}
