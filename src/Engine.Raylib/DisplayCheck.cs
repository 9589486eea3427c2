using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Finds out before a window is opened whether there is a display to open it on.</summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else the reason why not, fit to show the user.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run inside a desktop session, or under Xvfb (e.g. xvfb-run -s '-screen 0 1280x1100x24' ./play)."
                : null;
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return $"Cannot connect to the X display '{display}' (is the X server running, and is access allowed?).";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is missing; install libx11-6 (see scripts/ensure-deps.sh).";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
