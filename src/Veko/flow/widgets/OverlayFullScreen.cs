using System.Collections;
using Engine;

namespace Veko.UI;

/// <summary>Removes a temporary full-screen canvas one frame after it first showed.</summary>
public sealed class OverlayFullScreen : Behaviour
{
    public GameObject? parentCanvas;

    protected override void Start() => StartRoutine(RemoveNextFrame());

    private IEnumerator RemoveNextFrame()
    {
        yield return null;
        if (parentCanvas) Destroy(parentCanvas);
    }
}
