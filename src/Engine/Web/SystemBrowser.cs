using System.Diagnostics;

namespace Engine.Web;

/// <summary>
/// Opens an https page in the desktop's browser (xdg-open, started directly, never through a shell).
/// Where no browser starts (xdg-open missing or failing), the address is shown in the window.
/// </summary>
public static class SystemBrowser
{
    private static readonly List<string> opened = new();

    /// <summary>Starts the browser; false when it cannot. Tests put a recorder here.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = Start;

    public static IReadOnlyList<string> Opened => opened;

    /// <summary>False for anything but an absolute https address, or when no browser could be started.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || !string.IsNullOrEmpty(uri.UserInfo))
            return false;
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        if (!Launcher(start))
        {
            NotOpened(uri.AbsoluteUri);
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Shows the address in the window (on the main thread).</summary>
    private static void NotOpened(string url)
    {
        if (MainThread.IsMainThread) BrowserAddressPanel.Show(url);
        else MainThread.Post(() => BrowserAddressPanel.Show(url));
    }

    private static bool Start(ProcessStartInfo start)
    {
        Process? process;
        try
        {
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("no browser could be started: " + e.Message);
            return false;
        }
        if (process is null) return false;
        // xdg-open starts but finds no browser: it says so in its exit status, a moment later.
        string url = start.ArgumentList[^1];
        // Announced, so a headless host holds game time until the status is known.
        IDisposable work = MainThread.BeginExternalWork("browser start");
        _ = Task.Run(async () =>
        {
            using (work)
            using (process)
            {
                _ = process.StandardOutput.ReadToEndAsync();
                string errors = await process.StandardError.ReadToEndAsync();
                await process.WaitForExitAsync();
                if (process.ExitCode == 0) return;
                string last = errors.Trim().Split('\n')[^1];
                Log.Warning($"xdg-open could not open the page (status {process.ExitCode}): {last}");
                NotOpened(url);
            }
        });
        return true;
    }
}
