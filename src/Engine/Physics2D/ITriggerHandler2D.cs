namespace Engine.Physics2D;

/// <summary>
/// Implemented by a behaviour that wants to hear of bodies entering or leaving a trigger pair with
/// a collider on its own object. Only enabled behaviours on active objects are called.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other) { }
}
