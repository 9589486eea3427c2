/*
 * Hides and shows a figure by recolouring its sprite renderers, leaving its objects active so that
 * other components on them keep running.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

namespace Veko.Attraction;

/// <summary>Shows or hides a friend figure as a whole, and blinks it for the invincibility after a hit.</summary>
public sealed class FriendBlinker : Behaviour
{
    public static readonly Color32 visibleColor = Color32.White;
    public static readonly Color32 invisibleColor = new(0, 0, 0, 0);

    private readonly List<SpriteRenderer> pieces = new();
    private bool initialized;

    protected override void Awake() => Initialize();

    /// <summary>
    /// Reached from Awake or from the first SetVisible, whichever comes first. The renderers are
    /// collected once, so pieces added later are not recoloured.
    /// </summary>
    private void Initialize()
    {
        if (initialized) return;
        initialized = true;
        gameObject.GetComponentsInChildren(true, pieces);
    }

    public void SetVisible(bool visible)
    {
        Initialize();
        foreach (SpriteRenderer piece in pieces)
            if (piece) piece.color = visible ? visibleColor : invisibleColor;
    }

    /// <summary>
    /// The time is tested only between waits, so blinking can overrun by up to about one interval:
    /// 1 s with 0.3 s steps toggles at 0, 0.3, 0.6 and 0.9 and ends near 1.2. Stopping the routine
    /// early can leave the figure hidden.
    /// </summary>
    public IEnumerator Blink(float duration, float interval)
    {
        float start = Time.time;
        bool visible = true;
        SetVisible(true);
        while (Time.time - start < duration)
        {
            visible = !visible;
            SetVisible(visible);
            yield return new WaitSeconds(interval);
        }
        SetVisible(true);
    }
}
