/*
 * Starts the game in its toy-craft demo on an empty data folder, waits for the line that says the
 * demo is shown, and then judges a single screenshot by its pixels. The test sends no taps, so the
 * demo must reach the result panel by itself.
 */
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The toy list's craft in the real window: a toy made on the in-process server and its result panel.</summary>
[Collection(WindowCollection.Name)]
public sealed class ToyScreensWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Color32 CountYellow = new(0xFF, 0xF5, 0x52);
    private static readonly Color32 CountPanel = new(0x84, 0x3F, 0x37);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public ToyScreensWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_craft_from_the_toy_list_shows_the_held_count_going_up_in_yellow_on_the_result_panel()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(A_craft_from_the_toy_list_shows_the_held_count_going_up_in_yellow_on_the_result_panel));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", "560x996", "--flow-demo", "toy-craft", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[showcase] toy-craft shown", Timeout);

        // The count line "1 → 2" on its brown panel: the new count in yellow, right of the middle.
        var result = ScreenshotRequests.Until(program, request, Path.Combine(kept, "craft-result.png"), f => Count(f, new RectF(380, 770, 80, 50), CountYellow) > 20);
        // Counts again on the returned frame, so that a failure reports the program's output.
        Assert.True(Count(result, new RectF(380, 770, 80, 50), CountYellow) > 20, $"no yellow count\n{program.Output}");
        // A plain point of the panel, left of the digits, ties the yellow pixels to the count
        // line.
        Assert.True(Frame.Near(result[200, 790], CountPanel, 6), $"count panel {result[200, 790]}");
        Assert.True(result.CountDark(new RectF(200, 140, 350, 60), 140) > 200, "no toy name");
    }

    /// <summary>
    /// Counts the pixels near the colour; the right and bottom edges are left out, so the box at
    /// 380, 770 covers x 380 to 459 and y 770 to 819. The tolerance of 40 is wider than the panel's
    /// 6, which lets blended edge pixels of thin digits count.
    /// </summary>
    private static int Count(Frame f, RectF r, Color32 colour)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (Frame.Near(f[x, y], colour, 40)) n++;
        return n;
    }
}
