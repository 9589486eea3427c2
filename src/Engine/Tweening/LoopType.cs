namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate direction (ping-pong).</summary>
    Yoyo,
}
