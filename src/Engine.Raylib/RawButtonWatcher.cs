using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button from the X server's raw input events, on a
/// connection of its own. raylib sees the button only as it stands after each event poll; these counts
/// let <see cref="ClickLatch"/> recover a click pressed and released within one poll. Where there is no
/// X display or no XInput 2 the watcher is simply off (<see cref="Open"/> returns null) and never blocks.
/// </summary>
internal sealed unsafe partial class RawButtonWatcher : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    /// <summary>An XEvent is a union of 24 longs.</summary>
    private const int EventSize = 192;

    private IntPtr display;
    private readonly int opcode;

    private int presses, releases;

    private RawButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watcher on the display in DISPLAY, or null (with the reason in <paramref name="reason"/>) when none can be had.</summary>
    public static RawButtonWatcher? Open(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display refused a second connection";
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                return Close(display);
            }
            // 2.2 is asked for because from 2.1 on raw events arrive even while a button grabs the pointer.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                reason = "the X server has no XInput 2";
                return Close(display);
            }
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                reason = "the X server refused the raw button events";
                return Close(display);
            }
            _ = XFlush(display);
            return new RawButtonWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X input libraries are missing ({e.Message}); install libx11-6 and libxi6 (see scripts/ensure-deps.sh)";
            return display == IntPtr.Zero ? null : Close(display);
        }
    }

    private static RawButtonWatcher? Close(IntPtr display)
    {
        _ = XCloseDisplay(display);
        return null;
    }

    /// <summary>Reads every event already waiting, adding button 1's presses and releases to the counts only when <paramref name="count"/>.</summary>
    public void Drain(bool count)
    {
        if (display == IntPtr.Zero) return;
        var buffer = stackalloc byte[EventSize];
        var cookie = (XGenericEventCookie*)buffer;
        // XPending reads what has arrived without waiting, so XNextEvent never blocks here.
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, buffer);
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (!count || cookie->Data == IntPtr.Zero || ((XIRawEvent*)cookie->Data)->Detail != 1) continue;
                if (cookie->Header.EventType == XIRawButtonPress) presses++;
                else if (cookie->Header.EventType == XIRawButtonRelease) releases++;
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    /// <summary>The counts since the last call, which start again from zero.</summary>
    public (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The fields every XInput 2 event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public IntPtr Data;
    }

    /// <summary>The leading fields of an XIRawEvent, up to the button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* eventReturn);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
