/*
 * Shows named debug values in a window over the game. Create makes an object that outlives scene
 * changes, and StartUp then attaches the camera and canvas templates over several frames and looks
 * up the two windows. After that the static methods do the work: On picks a window, Draw and
 * Remove change giList, and UpdateDrawText writes the whole list again through Compose. List,
 * canvas and windows are static, so callers need no instance, and values drawn while the overlay
 * is off are dropped.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Brennow.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Veko.Service;

/// <summary>
/// The information overlay on "GameInfoDrawServiceInstance__": a hidden canvas with a top and a
/// bottom window that debug code fills with named values and their latest history.
/// </summary>
public sealed partial class Gids : Behaviour
{
    public const string ObjectName = "GameInfoDrawServiceInstance__";
    public const string CameraTemplate = "GameInfoDraw_Camera";
    public const string CanvasTemplate = "GameInfoDraw_Canvas";

    public GameObject? cameraObj;
    public RectTransform? panelRect;
    public bool serviceEnabled;

    // Shared: only one overlay exists at a time.
    public static GameObject? canvasObj;
    public static GameObject? windowTopObj;
    public static GameObject? windowBottomObj;
    public static Text? textTop;
    public static Text? textBottom;
    /// <summary>
    /// Limits how many values Compose prints for an entry; how many are stored is set by the
    /// entry's own numOfHistory.
    /// </summary>
    public static int NumOfMaxHistoryKeep = 10;
    /// <summary>
    /// One entry per name, in the order in which the names were first drawn.
    /// </summary>
    public static List<Info> giList = [];

    public static Gids Create()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<Gids>();
    }

    public void StartUp()
    {
        // The setup goes on over later frames, so the overlay is ready when serviceEnabled turns
        // true, not when this returns.
        StartRoutine(SetUp());
        giList = [];
    }

    public void ShutDown() => Destroy(gameObject);

    protected override void OnApplicationQuit() => GameInfoDrawService.ShutDown();

    private IEnumerator SetUp()
    {
        yield return Veko.UI.SharedPart.Attach(transform, CameraTemplate, asFirstChild: false);
        cameraObj = transform.Find(CameraTemplate)?.gameObject;
        yield return Veko.UI.SharedPart.Attach(transform, CanvasTemplate, asFirstChild: false);
        canvasObj = transform.Find(CanvasTemplate)?.gameObject;
        // Without either template the setup stops here and serviceEnabled stays false. If both are
        // missing, the message names the camera.
        if (cameraObj is null || canvasObj is null)
        {
            Log.Error($"information overlay: template '{(cameraObj is null ? CameraTemplate : CanvasTemplate)}' not found");
            yield break;
        }
        if (canvasObj.GetComponent<Canvas>() is { } canvas) canvas.worldCamera = cameraObj.GetComponent<Camera>();
        Transform root = canvasObj.transform;
        windowTopObj = root.Find("Panel/WindowTop")?.gameObject;
        windowBottomObj = root.Find("Panel/WindowBottom")?.gameObject;
        textTop = windowTopObj?.transform.Find("Text")?.GetComponent<Text>();
        textBottom = windowBottomObj?.transform.Find("Text")?.GetComponent<Text>();
        panelRect = root.Find("Panel") as RectTransform;
        if (panelRect is not null)
        {
            // The area is worked out here when no earlier code has given it a width; it must be
            // known before it is applied to the panel.
            if (GameContext.safeArea.Width <= 0) SetCanvasBounds.GetSafeArea();
            SetCanvasBounds.ApplySafeArea(panelRect);
        }
        // The canvas stays hidden until On is called.
        canvasObj.SetActive(false);
        serviceEnabled = true;
    }

    /// <summary>Shows the overlay with one window and an empty list.</summary>
    public static void On(Pos pos)
    {
        giList = [];
        // Runs before the windows are switched, so it empties the window being left: going from
        // Bottom to Top clears textBottom, and its old values do not show up when it returns.
        UpdateDrawText();
        windowTopObj?.SetActive(pos == Pos.Top);
        windowBottomObj?.SetActive(pos == Pos.Bottom);
        canvasObj?.SetActive(true);
    }

    public static void Off()
    {
        giList = [];
        UpdateDrawText();
        canvasObj?.SetActive(false);
    }

    public static bool NowOn()
    {
        // Off hides the canvas but leaves the windows' own active flags alone, so the canvas has
        // to be tested as well. Before the setup has found the objects the answer is false.
        if (!windowTopObj || !windowBottomObj || !canvasObj || !canvasObj!.activeSelf) return false;
        return windowTopObj!.activeSelf || windowBottomObj!.activeSelf;
    }

    /// <summary>Records a value; dropped unless the overlay is shown.</summary>
    public static void Draw(Info gi)
    {
        if (!NowOn()) return;
        // The first value under a name stores the caller's object itself; later ones add their
        // first value to that entry, so gi must hold at least one.
        var entry = giList.Find(e => e.name == gi.name);
        if (entry is null)
            giList.Add(gi);
        else
        {
            entry.numOfHistory = gi.numOfHistory;
            var values = ListOf(entry, gi.type);
            values.Add(gi.Values[0]);
            // Drops the oldest value once the limit is passed: with a limit of 3, values 1, 2, 3
            // and a new 4 leave 2, 3, 4.
            if (values.Count > entry.numOfHistory) values.RemoveAt(0);
        }
        UpdateDrawText();
    }

    public static void Remove(string name)
    {
        int i = giList.FindIndex(e => e.name == name);
        if (i < 0) return;
        giList.RemoveAt(i);
        UpdateDrawText();
    }

    public static void UpdateDrawText()
    {
        // Falls back to the bottom text whenever the top window is missing or inactive.
        var target = windowTopObj && windowTopObj!.activeSelf ? textTop : textBottom;
        if (!target) return;
        target!.text = Compose(giList);
    }

    /// <summary>The text of the entries: an entry with a history starts its own line.</summary>
    public static string Compose(IReadOnlyList<Info> entries)
    {
        var text = new StringBuilder();
        for (int p = 0; p < entries.Count; p++)
        {
            var entry = entries[p];
            var values = entry.Values;
            int n = Math.Min(values.Count, NumOfMaxHistoryKeep);
            // Entries with a single value share a line. For a = 1 and b with 2 and 3, the text
            // without its colour tags is "a = 1 ", a line break, then "b = 2 → 3 ".
            if (p >= 1 && n >= 2) text.Append('\n');
            text.Append("<color=yellow>").Append(entry.name).Append("</color> = ");
            for (int i = 0; i < n; i++)
                text.Append(Format(values[i])).Append(i < n - 1 ? " → " : " ");
        }
        return text.ToString();
    }

    // The entry's list of the given kind, which a caller may name differently from the entry.
    private static IList ListOf(Info entry, InfoType type) => type switch
    {
        InfoType.Int => entry.listInt,
        InfoType.Float => entry.listFloat,
        InfoType.String => entry.listString,
        _ => entry.listBool,
    };

    /// <summary>
    /// Numbers use the invariant culture, so the decimal point does not depend on the device
    /// language. Floats get up to seven significant digits, a third reading 0.3333333, and null
    /// becomes empty text.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
