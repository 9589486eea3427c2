using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;

namespace Veko.Tests.Robot;

/// <summary>What a player can see and reach on the frame: the controls a tap would land on, and where.</summary>
internal static class ScreenReader
{
    public const float Width = 750, Height = 1334;

    /// <summary>Every object of the loaded scenes, those kept across loads included.</summary>
    public static IEnumerable<GameObject> Roots()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (!seen.Add(scene.name)) continue;
            foreach (var root in scene.GetRootGameObjects()) yield return root;
        }
        // The objects kept across loads share the scene of the modal service, one of them.
        if (Veko.Service.ModalService.instance is { } service && service && service.gameObject.scene is { } kept && seen.Add(kept.name))
            foreach (var root in kept.GetRootGameObjects()) yield return root;
    }

    public static IEnumerable<T> All<T>() where T : Component =>
        Roots().Where(r => r.activeInHierarchy).SelectMany(r => r.GetComponentsInChildren<T>());

    /// <summary>The interactable controls a tap would reach, each with a frame point that reaches it.</summary>
    public static List<(Behaviour Control, Vector2 At)> Tappable()
    {
        var found = new List<(Behaviour, Vector2)>();
        foreach (var control in All<Behaviour>())
        {
            if (!TakesTaps(control) || !control.gameObject.activeInHierarchy || !control.enabled) continue;
            if (control is Selectable selectable && !selectable.IsInteractable()) continue;
            if (control.GetComponent<RectTransform>() is not { } rect) continue;
            if (PointReaching(control, rect) is { } at) found.Add((control, at));
        }
        return found;
    }

    /// <summary>A point of the rectangle on the frame where the top-most target under it belongs to the control; null when covered or off the frame.</summary>
    /// <summary>Whether a tap is delivered to the component.</summary>
    public static bool TakesTaps(Behaviour b) => b is IPointerClickHandler or IPointerDownHandler;

    private static Vector2? PointReaching(Behaviour control, RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var f = new Vector2(c.X, Canvas.ReferenceHeight - c.Y);
            minX = MathF.Min(minX, f.X); maxX = MathF.Max(maxX, f.X);
            minY = MathF.Min(minY, f.Y); maxY = MathF.Max(maxY, f.Y);
        }
        minX = MathF.Max(minX, 1); minY = MathF.Max(minY, 1);
        maxX = MathF.Min(maxX, Width - 1); maxY = MathF.Min(maxY, Height - 1);
        if (maxX <= minX || maxY <= minY) return null;
        // The middle first, then a coarse grid: a partly covered button is still reached where it shows.
        for (int ring = 0; ring <= 3; ring++)
            for (int i = -ring; i <= ring; i++)
                for (int j = -ring; j <= ring; j++)
                {
                    if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring) continue;
                    var p = new Vector2((minX + maxX) / 2 + i * (maxX - minX) / 8, (minY + maxY) / 2 + j * (maxY - minY) / 8);
                    if (Reaches(control, p)) return p;
                }
        return null;
    }

    /// <summary>Whether a tap at <paramref name="p"/> lands on the control (its own graphic or one inside it with no nearer control).</summary>
    public static bool Reaches(Behaviour control, Vector2 p)
    {
        if (!control.GetComponent<RectTransform>()!.ContainsScreenPoint(p)) return false;
        var hit = UISystem.HitTest(p);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t == control.transform) return true;
            if (t.GetComponents<Behaviour>().Any(b => b.enabled && TakesTaps(b))) return false;
        }
        return false;
    }

    /// <summary>The path of an object from its root, as failures name it.</summary>
    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null; at = at.parent) parts.Add(at.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>Whether an object lies under a node of the debug tools.</summary>
    public static bool InDebugTools(Transform t)
    {
        // The loading screen's server switch of the debug build, which reloads the game onto another server.
        if (t.gameObject.name == "ChangeButton" && t.Find("Label")?.gameObject.GetComponent<Engine.UI.Text>()?.text == "接続環境切替") return true;
        for (var at = t; at is not null; at = at.parent)
            if (at.gameObject.name.StartsWith("Debug", StringComparison.Ordinal) || at.gameObject.name.Contains("Status Overlay", StringComparison.Ordinal)
                || at.gameObject.name.StartsWith("ParkStatus", StringComparison.Ordinal))
                return true;
        return false;
    }
}
