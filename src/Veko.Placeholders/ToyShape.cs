namespace Placeholders;

/// <summary>What a toy's placeholder shows: one drawing per kind of toy.</summary>
public enum ToyShape
{
    Box,
    Ball,
    Slide,
    SwimRing,
    Blocks,
    Swing,
    Balloon,
    MouseToy,
}
