namespace Engine;

/// <summary>
/// Yield from a routine to resume at the end of the current frame, after LateUpdate, the deferred
/// destroys and the draw-list build (changes made then show in the next frame).
/// </summary>
public sealed class WaitEndOfFrame
{
    /// <summary>One shared instance; the wait holds no state.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
