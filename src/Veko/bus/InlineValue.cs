using System.Runtime.InteropServices;

namespace Tellun;

// Sixteen bytes of room for a small plain value, so publishing it needs no box.
[StructLayout(LayoutKind.Sequential)]
internal struct InlineValue
{
    private long low;
    private long high;

    public const int Size = 16;
}
