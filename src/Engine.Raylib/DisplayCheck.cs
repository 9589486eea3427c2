using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Finds out before a window is opened whether there is a display to open it on.</summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else the reason why not, fit to show the user.</summary>
    public static string? Problem()
    {
        var problem = Open(out var connection);
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection);
        return problem;
    }

    /// <summary>
    /// Like <see cref="Problem"/>, but keeps the connection open until <paramref name="connection"/> is
    /// given to <see cref="Release"/>. A bare X server (Xvfb) resets when its last client leaves and
    /// refuses connections meanwhile; holding one across window creation keeps it from resetting.
    /// </summary>
    internal static string? Hold(out IntPtr connection) => Open(out connection);

    internal static void Release(IntPtr connection)
    {
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection);
    }

    private static string? Open(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run inside a desktop session, or under Xvfb (e.g. xvfb-run -s '-screen 0 1280x1100x24' ./play)."
                : null;
        try
        {
            // A few tries: a server that is resetting refuses connections for a moment.
            for (var attempt = 0; attempt < 5 && connection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(200);
                connection = XOpenDisplay(IntPtr.Zero);
            }
            return connection == IntPtr.Zero
                ? $"Cannot connect to the X display '{display}' (is the X server running, and is access allowed?)."
                : null;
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
