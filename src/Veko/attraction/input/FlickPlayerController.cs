using Engine;

namespace Veko.Attraction;

/// <summary>Flicks step in their direction and a tap steps forward, through the buffered queue.</summary>
public sealed class FlickPlayerController : PlayerControllerBase
{
    public GameObject? touchArea;

    [NonSerialized] public readonly InputBuffer<Direction> queue = new();

    protected override void Start()
    {
        FlickHandler handler = AddFlickHandler(touchArea);
        handler.OnDown += _ => { if (this) player?.PreMove(); };
        handler.OnFlick += (d, _) => { if (this) queue.Offer(d); };
        handler.OnClick += _ => { if (this) queue.Offer(Direction.Down); };
        Listen(AttractionTopic.TimePenalty, (float _) => queue.Clear());
    }

    protected override void Update() => Serve(queue);
}
