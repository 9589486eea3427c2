using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Veko.UI;

/// <summary>A toggle's look: on shows its own image, off shows <see cref="offGraphic"/> instead.</summary>
public sealed class ToggleImage : Behaviour
{
    public Graphic? offGraphic;

    protected override void Start()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        Apply(toggle.isOn);
        toggle.onValueChanged.AddListener(Apply);
    }

    private void Apply(bool on)
    {
        if (offGraphic) offGraphic!.enabled = !on;
        if (GetComponent<Image>() is { } own) own.color = on ? ColorF.White : own.color.WithAlpha(0f);
    }
}
