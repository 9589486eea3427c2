/*
 * Fills a queue of directions from touch callbacks and lets Update step the avatar from it, at
 * most one entry a frame. Flick and Tap record time, place and direction, and Down compares a new
 * press with that record to decide whether a hold starts. While hold is set, Update enters
 * prevDirection again and again. Once it has, holdInputHappen keeps the release from counting as a
 * further tap, or as a flick unless holdFlick allows it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.Attraction;

/// <summary>
/// Flicks and taps as in the plain flick scheme; besides, pressing again soon after a flick and
/// close to where it ended repeats its direction for as long as the finger stays down. Blocked
/// play refuses entries until play is allowed again or the avatar recovers from a knock-down.
/// </summary>
public sealed class FlickPlayerController2 : PlayerControllerBase
{
    public GameObject? touchArea;
    public FlickStartPoint? flickStartPoint;
    public RectTransform? canvasRect;
    public float holdStartSec;
    public float holdMagnitude;
    public float holdIntervalSec;
    public bool holdFlick;
    public bool enableInputBuffer;
    public bool enableTap;

    [NonSerialized] public readonly InputBuffer<Direction> queue = new();
    [NonSerialized] public bool enqueueOk = true;
    [NonSerialized] public bool hold;
    [NonSerialized] public bool holdInputHappen;
    [NonSerialized] public float prevFlickTime = float.NegativeInfinity;
    [NonSerialized] public Vector2 prevFlickPos;
    [NonSerialized] public Direction prevDirection;
    [NonSerialized] public float holdCounter;

    protected override void Start()
    {
        flickStartPoint?.Hide(true);
        FlickHandler handler = AddFlickHandler(touchArea);
        // The handler belongs to the touch area and can outlive this component, whose removal does
        // not detach these lambdas; the test of this makes them do nothing once the component is
        // destroyed.
        handler.OnDown += p => { if (this) Down(p); };
        handler.OnDragging += d => { if (this) Dragging(d); };
        handler.OnFlick += (d, p) => { if (this) Flick(d, p); };
        handler.OnUp += _ => { if (this) Up(); };
        handler.OnClick += p => { if (this) Tap(p); };
        Listen(AttractionTopic.TimePenalty, (float _) => queue.Clear());
        Listen(AttractionTopic.Unplayable, () => enqueueOk = false);
        Listen(AttractionTopic.Playable, () => enqueueOk = true);
        if (player is not null) player.Recovered += OnRecovered;
    }

    protected override void OnRemove()
    {
        // Recovered is a plain event outside the base's subscription list, so it has to be
        // detached here.
        if (player is not null) player.Recovered -= OnRecovered;
    }

    // The knock-down blocks play; without this the scheme and its mark stayed blocked for the rest of the run.
    private void OnRecovered()
    {
        enqueueOk = true;
        if (flickStartPoint) flickStartPoint!.imageOn = true;
    }

    private void Enqueue(Direction d)
    {
        if (!enqueueOk) return;
        if (enableInputBuffer) queue.Offer(d);
        else queue.OfferWhenEmpty(d);
    }

    public void Down(Vector2 position)
    {
        if (hold) return;
        // prevFlickTime starts at minus infinity, so the first press cannot start a hold. With
        // holdStartSec 0.3 and holdMagnitude 50, a press 0.2 s later and 30 pixels away holds; one
        // at exactly 0.3 s does not.
        if (Time.time - prevFlickTime < holdStartSec && Vector2.Distance(position, prevFlickPos) < holdMagnitude)
        {
            hold = true;
            holdInputHappen = false;
            holdCounter = 0;
            // Cancels the hide scheduled by the last release, which would otherwise blank the mark
            // during the hold.
            flickStartPoint?.SetDirection(prevDirection, true, false);
            return;
        }
        if (CanControl) player!.PreMove();
        flickStartPoint?.SetDirection(Direction.None, false, false);
        if (flickStartPoint && canvasRect && canvasRect!.ScreenPointToLocal(position, out Vector2 local))
            flickStartPoint!.transform.localPosition = new Vector3(local, 0);
    }

    public void Dragging(Direction d)
    {
        if (!hold) flickStartPoint?.SetDirection(d, false, false);
    }

    public void Flick(Direction d, Vector2 position)
    {
        if (holdFlick || !holdInputHappen)
        {
            // The record is kept even if Enqueue refuses the step, so a refused flick can still be
            // followed by a hold.
            prevFlickPos = position;
            prevFlickTime = Time.time;
            prevDirection = d;
            Enqueue(d);
            flickStartPoint?.SetDirection(d, false, false);
        }
        holdInputHappen = false;
    }

    public void Up()
    {
        hold = false;
        flickStartPoint?.Hide(true);
    }

    public void Tap(Vector2 position)
    {
        if (!holdInputHappen && enableTap)
        {
            prevFlickPos = position;
            prevFlickTime = Time.time;
            prevDirection = Direction.Down;
            Enqueue(Direction.Down);
            flickStartPoint?.Hide(false);
        }
        holdInputHappen = false;
    }

    protected override void Update()
    {
        if (hold)
        {
            holdCounter += Time.fixedDeltaTime;
            if (holdCounter > holdIntervalSec)
            {
                // Without control no repeat is tried, yet the counter restarts below, so the next
                // try is a full interval away. The flag is set even if the queue refuses the
                // entry.
                if (CanControl)
                {
                    holdInputHappen = true;
                    Enqueue(prevDirection);
                }
                holdCounter = 0;
            }
        }
        Serve(queue);
    }
}
