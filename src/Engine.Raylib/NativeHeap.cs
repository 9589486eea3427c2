using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system. raylib and the GL driver allocate and free large
/// passing buffers (font files, glyph bitmaps, decoded pictures, shader builds) that glibc otherwise
/// keeps resident; where the call does not exist (another C library) nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
