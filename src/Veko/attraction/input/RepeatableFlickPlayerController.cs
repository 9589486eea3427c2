using Engine;

namespace Veko.Attraction;

/// <summary>A flick keeps the avatar walking its way, step after step, until a tap.</summary>
public sealed class RepeatableFlickPlayerController : PlayerControllerBase
{
    public GameObject? touchArea;

    [NonSerialized] public Direction direction;
    [NonSerialized] public bool stop = true;

    protected override void Start()
    {
        FlickHandler handler = AddFlickHandler(touchArea);
        handler.OnFlick += (d, _) => { direction = d; stop = false; };
        handler.OnClick += _ => stop = true;
    }

    protected override void Update()
    {
        if (!stop && CanControl) Step(direction);
    }
}
