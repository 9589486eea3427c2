/*
 * Starts the desktop program with one permission refused through an environment variable and
 * checks the picture it draws. The test asks for screenshots through the request file until the
 * dialog and button colours both show, then checks the button and the title's dark pixels. The
 * request file, pictures and program data live in a temporary folder that Dispose deletes, so the
 * program must have ended by then, which the using declaration sees to.
 */
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>A refused permission at the start: the system alert shows in the window over the refusal modal.</summary>
[Collection(WindowCollection.Name)]
public sealed class PermissionAlertWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 Dialog = new(247, 247, 247, 255);
    private static readonly Color32 OkButton = new(51, 115, 217, 255);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-alert-window-").FullName;

    public PermissionAlertWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void A_refused_permission_shows_its_alert_with_an_ok_button()
    {
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(dir, "data"),
            ["VEKO_REFUSED_PERMISSIONS"] = "READ_PHONE_STATE",
        };
        using var program = new DesktopProcess(display.Name, environment, "--screenshot-request", request, "--exit-after", "60");
        program.WaitForLine("[window] ready", Timeout);
        var shot = Path.Combine(dir, "alert.png");
        // The alert comes after the logos, in the initial loading.
        var frame = ScreenshotRequests.Within(program, request, shot,
            f => Frame.Near(f[100, 660], Dialog, 6) && Frame.Near(f[290, 770], OkButton, 8), Timeout);
        // Copied before the asserts, so a failing run still leaves its picture behind.
        File.Copy(shot, Path.Combine(ScreenshotRequests.KeptFolder("permission-alert"), "alert.png"), overwrite: true);
        Assert.True(Frame.Near(frame[290, 770], OkButton, 8), $"no alert; output:\n{program.Output}");
        Assert.True(frame.CountDark(new RectF(120, 510, 510, 60), 120) > 200, "no title on the alert");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
