/*
 * Opaque colours with channels from 0 to 1, matching CommonString's hex codes: DarkBlue's 0.137 is
 * 0x23 / 255.
 */
using Engine.Rendering;

namespace Veko.UI;

/// <summary>Accent colours of the screens.</summary>
public static class CommonColor
{
    public static readonly ColorF DarkBlue = new(0.137f, 0.263f, 0.408f, 1f);
    public static readonly ColorF Red = new(0.961f, 0.247f, 0f, 1f);
    public static readonly ColorF Yellow = new(1f, 0.961f, 0.322f, 1f);
}
