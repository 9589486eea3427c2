namespace Engine;

/// <summary>Size of the frame the game draws in, in frame pixels (portrait reference frame).</summary>
public static partial class Screen
{
    public const int ReferenceWidth = 750;
    public const int ReferenceHeight = 1334;

    public static int width => ReferenceWidth;
    public static int height => ReferenceHeight;
}
