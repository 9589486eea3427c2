using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// What every input scheme shares: the avatar beside it, the mapping of directions to steps, and
/// removing itself at time up so that no input reaches the avatar afterwards.
/// </summary>
public abstract class PlayerControllerBase : Behaviour
{
    [NonSerialized] protected Player? player;
    [NonSerialized] private readonly List<SubscribeEventChain> chains = new();

    protected bool CanControl => player is { canControl: true };

    protected override void Awake()
    {
        player = GetComponent<Player>();
        Listen(AttractionTopic.TimeUp, Remove);
    }

    protected void Listen(string topic, Action handler) => chains.Add(this.Subscribe(topic, handler));

    protected void Listen<T>(string topic, Action<T> handler) => chains.Add(this.Subscribe(topic, handler));

    /// <summary>Gives the touch area a flick relay and sets the drag threshold.</summary>
    protected static FlickHandler AddFlickHandler(GameObject? touchArea)
    {
        GameObject area = touchArea ?? throw new InvalidOperationException("an input scheme needs its touch area");
        if (EventSystem.current is { } events) events.pixelDragThreshold = Settings.player.dragThreshold;
        return area.GetOrAddComponent<FlickHandler>();
    }

    protected void Step(Direction direction)
    {
        if (player is null) return;
        switch (direction)
        {
            case Direction.Up: player.MoveBackward(); break;
            case Direction.Down: player.MoveFoward(); break;
            case Direction.Left: player.MoveLeft(); break;
            case Direction.Right: player.MoveRight(); break;
        }
    }

    /// <summary>Serves one waiting entry when the avatar has control.</summary>
    protected void Serve(InputBuffer<Direction> buffer)
    {
        if (buffer.Count > 0 && CanControl && buffer.TryTake(out Direction d)) Step(d);
    }

    private void Remove()
    {
        foreach (SubscribeEventChain chain in chains) this.Unsubscribe(chain);
        chains.Clear();
        OnRemove();
        Destroy(this);
    }

    protected virtual void OnRemove() { }
}
