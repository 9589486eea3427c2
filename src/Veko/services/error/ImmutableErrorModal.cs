using Engine.UI;

namespace Veko.Service;

/// <summary>The forced-restart modal: shows the text its publisher passed and leads back to the title.</summary>
public sealed class ImmutableErrorModal : ErrorModalBase
{
    public Text? text;

    /// <summary>A text replaces the screen's; anything else leaves it as it is.</summary>
    public override void Setup(object? data)
    {
        if (data is string message && text) text!.text = message;
    }
}
