/*
 * Shows or hides one image and the avatar's four arrows together, all through Show. SetDirection
 * and Hide call it at once or through Later, which waits throttleSec first. The two pending
 * routines are kept apart, so that a new direction can replace a delayed show while a scheduled
 * hide still runs.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// The mark under the finger: it shows the direction being dragged, lit also on the avatar's
/// direction arrows, and stays hidden while play is blocked.
/// </summary>
public sealed class FlickStartPoint : Behaviour
{
    public Image? image;
    /// <summary>One picture per direction, in the order of <see cref="Direction"/>.</summary>
    public string[] arrowTapSprites = new string[5];
    public float throttleSec;

    [NonSerialized] public bool imageOn = true;
    [NonSerialized] public Player? player;
    [NonSerialized] private Routine? routine, hideRoutine;

    protected override void Awake()
    {
        player = GameObject.Find("Player")?.GetComponent<Player>();
        image ??= GetComponent<Image>();
        this.Subscribe(AttractionTopic.Unplayable, () =>
        {
            // Cleared before Show, and a delayed show that fires later finds it false too.
            // Playable only lifts the block: the mark comes back with the next SetDirection.
            imageOn = false;
            Show(Direction.None, false);
        });
        this.Subscribe(AttractionTopic.Playable, () => imageOn = true);
    }

    public bool Shown => image is { enabled: true };

    public void SetDirection(Direction dir, bool cancelHide, bool enableThrottle)
    {
        // Left false, a hide scheduled earlier still takes the new direction off the screen when
        // its wait ends.
        if (cancelHide) Stop(ref hideRoutine);
        Stop(ref routine);
        if (enableThrottle) routine = StartRoutine(Later(() => Show(dir, true)));
        else Show(dir, true);
    }

    public void Hide(bool delay)
    {
        Stop(ref routine);
        if (!delay)
        {
            Show(Direction.None, false);
            return;
        }
        Stop(ref hideRoutine);
        hideRoutine = StartRoutine(Later(() => Show(Direction.None, false)));
    }

    private void Show(Direction dir, bool show)
    {
        bool on = show && imageOn;
        if (image)
        {
            image!.enabled = on;
            int i = (int)dir;
            // The unsigned cast rejects negative and too large indexes in one test; a direction
            // without an entry keeps the previous picture.
            if (on && (uint)i < (uint)arrowTapSprites.Length) image.spriteName = arrowTapSprites[i];
        }
        if (player is null) return;
        // At most one arrow is lit; None, or a blocked mark, turns all four off.
        player.directionArrowUp?.SetActive(on && dir == Direction.Up);
        player.directionArrowDown?.SetActive(on && dir == Direction.Down);
        player.directionArrowLeft?.SetActive(on && dir == Direction.Left);
        player.directionArrowRight?.SetActive(on && dir == Direction.Right);
    }

    private IEnumerator Later(Action action)
    {
        yield return new WaitSeconds(throttleSec);
        action();
    }

    private void Stop(ref Routine? r)
    {
        if (r is not null) StopRoutine(r);
        r = null;
    }
}
