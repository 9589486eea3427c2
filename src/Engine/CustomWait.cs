namespace Engine;

/// <summary>
/// A wait of one's own: the routine holds while <see cref="keepWaiting"/> is true. Checked when
/// yielded (no wait at all when already false) and then once per frame. May be reused.
/// </summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}
