/*
 * Tests the UI helpers on a headless host: fitting to the safe area, the two mesh effects
 * (Gradation and OutlineHQ) and saving a screenshot. The effect tests build a label, read its mesh
 * as a flat vertex stream and compare positions and colours by index, so they depend on the order
 * in which vertices are emitted. The capture test moves the host's clock by hand to reach the
 * time-out without waiting for it.
 */
using System.Collections;
using System.Numerics;
using Brennow.UI;
using Brennow.UI.Text;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Veko.Common;
using Text = Engine.UI.Text;

namespace Veko.Tests.Foundation;

public class UiHelpersTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static Text MakeText(string text)
    {
        var go = new GameObject("Label", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(500, 100);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = 20;
        return t;
    }

    /// <summary>
    /// The mesh effects on the label's object are already applied in this stream. A glyph takes six
    /// vertices, two triangles of three, so "abc" gives 18.
    /// </summary>
    private static List<UIVertex> Mesh(Text t)
    {
        var vh = new VertexHelper();
        t.PopulateMesh(vh);
        var list = new List<UIVertex>();
        vh.GetUIVertexStream(list);
        return list;
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_and_fitted_panels_fill_it()
    {
        // Set to true first, so that the False below proves that GetSafeArea writes the flag.
        GameContext.safeAreaExists = true;
        SetCanvasBounds.GetSafeArea();
        Assert.Equal(new RectF(0, 0, Screen.width, Screen.height), GameContext.safeArea);
        Assert.False(GameContext.safeAreaExists);
        var panel = (RectTransform)new GameObject("Panel", typeof(RectTransform)).transform;
        // Once the anchors span the parent, sizeDelta is the difference from the parent's size. It
        // has to survive the fitting, or the panel would lose its inset of 10 by 20.
        panel.sizeDelta = new Vector2(-10, -20);
        SetCanvasBounds.ApplySafeArea(panel);
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.anchorMin, panel.anchorMax));
        Assert.Equal(new Vector2(-10, -20), panel.sizeDelta);
    }

    [Fact]
    public void Gradation_paints_the_corners_of_each_glyph_in_stream_order()
    {
        var t = MakeText("あ");
        var g = t.gameObject.AddComponent<Gradation>();
        var colors = Mesh(t).Select(v => v.color).ToList();
        Color32 magenta = new(255, 0, 255), cyan = new(0, 255, 255), white = new(255, 255, 255), yellow = new(255, 235, 4);
        // Six entries for four corners: the two triangles share the third corner and the first, so
        // white and magenta come twice.
        Assert.Equal([magenta, cyan, white, white, yellow, magenta], colors);

        g.enabled = false;
        Assert.All(Mesh(t), v => Assert.Equal(Color32.White, v.color));
    }

    [Fact]
    public void OutlineHQ_doubles_the_mesh_per_direction_with_the_glyphs_on_top()
    {
        var t = MakeText("abc");
        var plain = Mesh(t);
        Assert.Equal(18, plain.Count);
        var o = t.gameObject.AddComponent<OutlineHQ>();
        // Quality 1 means one pass: 18 vertices become 36, with the shifted, coloured copy first
        // and the untouched glyphs after it, so that the glyphs are drawn on top. The single
        // direction points along X, hence the offset (2, 0) although the distance is (2, 3).
        o.quality = 1;
        o.effectDistance = new Vector2(2, 3);
        o.effectColor = new ColorF(0, 0, 1, 1);
        var one = Mesh(t);
        Assert.Equal(36, one.Count);
        for (int i = 0; i < 18; i++)
        {
            Assert.Equal(plain[i].position + new Vector3(2, 0, 0), one[i].position);
            Assert.Equal(new Color32(0, 0, 255), one[i].color);
            Assert.Equal(plain[i], one[18 + i]);
        }

        // Offsets are made on first use: a later quality change is not seen.
        o.quality = 2;
        Assert.Equal(36, Mesh(t).Count);
        var fresh = t.gameObject.AddComponent<OutlineHQ>();
        // The old outline must be gone before the next mesh is read, or both effects would add to
        // it; the step lets the removal take effect.
        Engine.Object.Destroy(o);
        host.Step();
        fresh.quality = 2;
        fresh.effectDistance = new Vector2(2, 3);
        var two = Mesh(t);
        // Two passes double twice: 18, 36, 72. The original glyphs are the last block, from index
        // 54.
        Assert.Equal(72, two.Count);
        // Pass 2 moved everything by (-2, ~0): the first block is back where the glyphs are, in the effect colour.
        Assert.Equal(plain[0].position.X, two[0].position.X, 3);
        Assert.Equal(plain[0].position.Y, two[0].position.Y, 3);
        Assert.Equal(plain, two.GetRange(54, 18));
    }

    [Fact]
    public void A_huge_outline_stops_doubling_at_the_vertex_limit()
    {
        var t = MakeText(new string('あ', 600));
        t.gameObject.AddComponent<OutlineHQ>().quality = OutlineHQ.kMaxQuality;
        // 600 glyphs make 3600 vertices before any outline, which is the lower bound. Doubling has
        // to stop before it passes MaxVertices, however many passes the quality asks for.
        Assert.InRange(Mesh(t).Count, 3600, OutlineHQ.MaxVertices);
    }

    private IEnumerator Run(ScreenCapture capture, string name, List<bool> results) =>
        capture.Capture(name, ok => results.Add(ok));

    [Fact]
    public void Capture_reports_success_when_the_file_appears_and_failure_on_the_time_out()
    {
        var capture = new GameObject("Capture").AddComponent<ScreenCapture>();
        // The capturer below writes with File.WriteAllText, which does not create a missing
        // folder.
        Directory.CreateDirectory(Path.Combine(PersistentData.Path, "images"));
        string path = Path.Combine(PersistentData.Path, "images", "ScreenShot.png");
        File.WriteAllText(path, "old");
        var results = new List<bool>();
        var warnings = new List<string>();
        Log.MessageReceived += (m, _, type) => { if (type == LogType.Warning) warnings.Add(m); };
        try
        {
            // No capturer: the old file was deleted first, so nothing appears and the wait runs out.
            capture.StartRoutine(Run(capture, "images/ScreenShot.png", results));
            // Nothing is reported at 4.9 seconds and the failure is there at 5.2, which brackets
            // the time-out.
            host.Advance(4.9);
            Assert.Empty(results);
            host.Advance(0.3);
            Assert.Equal([false], results);
            Assert.False(File.Exists(path));
            Assert.Contains(ScreenCapture.TimeoutWarning, warnings);

            // The file is absent at this point, so finding it again with "png" in it shows that
            // the capturer wrote it. The results list carries on from the first run.
            Screenshots.Capturer = p => File.WriteAllText(p, "png");
            capture.StartRoutine(Run(capture, "images/ScreenShot.png", results));
            host.Step(2);
            Assert.Equal([false, true], results);
            Assert.Equal("png", File.ReadAllText(path));
        }
        finally { Screenshots.Capturer = null; }
    }
}
