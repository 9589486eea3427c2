using System.Collections;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Stands in for the attraction coin and ticket status bar: hides its own image and loads the shared bar into itself.</summary>
public sealed class AddAttractionCoinTicketStatusBar : Behaviour
{
    public const string PartPath = "AttractionCoinTicketStatusBar";

    protected override void Start() => StartRoutine(Add());

    private IEnumerator Add()
    {
        if (GetComponent<Image>() is { } own) own.enabled = false;
        yield return SharedPart.Attach(transform, PartPath, asFirstChild: false);
        enabled = false;
    }
}
