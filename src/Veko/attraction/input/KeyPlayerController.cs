using Engine;
using Engine.Input;

namespace Veko.Attraction;

/// <summary>The arrow keys: a key pressed this frame is buffered; holding a key steps once.</summary>
public sealed class KeyPlayerController : PlayerControllerBase
{
    private static readonly (KeyCode key, Direction direction)[] keys =
        [(KeyCode.Down, Direction.Down), (KeyCode.Up, Direction.Up), (KeyCode.Left, Direction.Left), (KeyCode.Right, Direction.Right)];

    [NonSerialized] public readonly InputBuffer<Direction> queue = new();

    protected override void Update()
    {
        foreach (var (key, direction) in keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            queue.Offer(direction);
            break;
        }
        Serve(queue);
    }
}
