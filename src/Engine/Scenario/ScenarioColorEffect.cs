/*
 * Stores a tint and pushes it to the SpriteRenderer on the same object; without one, only the
 * stored value changes.
 */
using Engine.Rendering;

namespace Engine.Scenario;

/// <summary>The settable tint of a graphic object.</summary>
public sealed class ScenarioColorEffect : Behaviour
{
    private ColorF tint = ColorF.White;

    public ColorF color
    {
        get => tint;
        set
        {
            tint = value;
            if (GetComponent<SpriteRenderer>() is { } r) r.color = value.ToColor32();
        }
    }
}
