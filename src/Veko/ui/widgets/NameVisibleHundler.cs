using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>A name plate that shows only while its label holds more than blanks.</summary>
public sealed class NameVisibleHundler : Behaviour
{
    public Image? image;
    public Text? nameLabel;

    protected override void Start() => Switch();

    protected override void Update() => Switch();

    public void Switch()
    {
        if (image) image!.enabled = !string.IsNullOrWhiteSpace(nameLabel ? nameLabel!.text : null);
    }
}
