namespace Veko.Service.API;

// Stand-in until the configuration holds the key table.
internal static class PendingKeyTable
{
    public static readonly byte[] Table =
    [
        0x3A, 0x91, 0x5C, 0xE7, 0x12, 0xB4, 0x6F, 0x08,
        0xD3, 0x45, 0x7E, 0xA9, 0x21, 0xF6, 0x9B, 0x60,
    ];

    public const int Level = 7;
}
