using Engine.UI;

namespace Veko.Attraction;

/// <summary>Four on-screen buttons that step at once; a press while the avatar has no control is lost.</summary>
public sealed class ButtonPlayerController : PlayerControllerBase
{
    public Button? up, down, left, right;

    protected override void Start()
    {
        Bind(up, Direction.Up);
        Bind(down, Direction.Down);
        Bind(left, Direction.Left);
        Bind(right, Direction.Right);
    }

    private void Bind(Button? button, Direction direction) => button?.onClick.AddListener(() => { if (this) Step(direction); });
}
