using Engine.Rendering;

namespace Veko.Desktop;

/// <summary>Where the start screen puts the pictures it loads from bundles (the window tests look there).</summary>
public static class BundleShowcaseLayout
{
    public static readonly (string Bundle, string Asset, RectF Frame)[] Pictures =
    [
        ("common", "000000001-icon", new RectF(95, 860, 128, 128)),
        ("common", "0001-icon", new RectF(311, 860, 128, 128)),
        ("friend_000000001", "000000001-detail", new RectF(527, 860, 128, 128)),
    ];
}
