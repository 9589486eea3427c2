using System.Diagnostics;

namespace Engine.Web;

/// <summary>Opens an https page in the desktop's browser (xdg-open, started directly, never through a shell).</summary>
public static class SystemBrowser
{
    private static readonly List<string> opened = new();

    /// <summary>Starts the browser; tests put a recorder here.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = Start;

    public static IReadOnlyList<string> Opened => opened;

    /// <summary>False for anything but an absolute https address, or when no browser could be started.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || !string.IsNullOrEmpty(uri.UserInfo))
            return false;
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        if (!Launcher(start)) return false;
        opened.Add(uri.AbsoluteUri);
        return true;
    }

    private static bool Start(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("no browser could be started: " + e.Message);
            return false;
        }
    }
}
