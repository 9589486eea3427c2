using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Puts the shared flying blocks behind the other children of an image.</summary>
public sealed class AddFlyingBlocks : Behaviour
{
    public const string PartPath = "FlyingBlocks";

    protected override void Start()
    {
        if (GetComponent<Image>() is not null) StartRoutine(SharedPart.Attach(transform, PartPath, asFirstChild: true));
    }
}
