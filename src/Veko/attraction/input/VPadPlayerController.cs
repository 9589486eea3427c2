using System.Numerics;
using Engine;
using Engine.Input;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// A virtual pad: holding the pointer away from where it went down steps toward it, first after
/// <see cref="timeThreshold"/> and then again and again; a tap steps forward. It never buffers.
/// </summary>
public sealed class VPadPlayerController : PlayerControllerBase
{
    public GameObject? touchArea;
    public float timeThreshold;
    public float interval;
    public float moveThreshold;

    [NonSerialized] public readonly InputBuffer<Direction> queue = new();
    [NonSerialized] public bool isDown;
    [NonSerialized] public Vector2 startPos;
    [NonSerialized] public float downTime;
    [NonSerialized] public Direction prevDirection;
    /// <summary>Where the pointer is now (frame pixels); read from the input each frame while down.</summary>
    [NonSerialized] public Vector2 pointer;

    protected override void Start()
    {
        if (touchArea is null) throw new InvalidOperationException("the virtual pad needs its touch area");
        PointerHandler handler = touchArea.GetOrAddComponent<PointerHandler>();
        handler.OnDown += Down;
        handler.OnUp += _ => Up();
        Listen(AttractionTopic.TimePenalty, (float _) => queue.Clear());
    }

    public void Down(Vector2 position)
    {
        isDown = true;
        startPos = pointer = position;
        downTime = 0;
        prevDirection = Direction.None;
    }

    public void Up()
    {
        isDown = false;
        if (prevDirection == Direction.None) queue.Offer(Direction.Down);
    }

    protected override void Update()
    {
        if (isDown)
        {
            if (Input.GetPointer()) pointer = Input.pointerPosition;
            downTime += Time.unscaledDeltaTime;
            Vector2 d = pointer - startPos;
            float far = d.Length();
            if (far > moveThreshold && downTime > timeThreshold)
            {
                Direction dir = DirectionOf.Drag(startPos, pointer);
                Log.Info("# " + dir);
                queue.Offer(dir);
                downTime = -interval;
            }
            else if (prevDirection != Direction.None && far > moveThreshold && downTime > interval)
            {
                Log.Info("### 前回同様 " + prevDirection);
                queue.Offer(prevDirection);
                downTime = -interval;
            }
        }
        if (queue.Count > 0 && CanControl && queue.TryTake(out Direction next))
        {
            prevDirection = next;
            Step(next);
        }
        queue.Clear();
    }
}
