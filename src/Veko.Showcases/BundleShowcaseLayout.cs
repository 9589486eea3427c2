using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>Where the start screen puts the pictures it loads from bundles (the window tests look there).</summary>
public static class BundleShowcaseLayout
{
    public static readonly (string Bundle, string Asset, RectF Frame)[] Pictures =
    [
        ("common", "010001001-icon", new RectF(95, 860, 128, 128)),
        ("common", "0001-icon", new RectF(311, 860, 128, 128)),
        ("friend_010001001", "010001001-detail", new RectF(527, 860, 128, 128)),
    ];
}
