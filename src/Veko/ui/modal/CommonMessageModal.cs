using Engine.UI;

namespace Veko.UI;

/// <summary>A fading modal showing one message text.</summary>
public sealed class CommonMessageModal : FadeModalBase
{
    public Text? message;

    /// <summary>Shows the data when it is a text; anything else leaves the label empty.</summary>
    public override void Setup(object? data)
    {
        if (message) message!.text = data as string;
    }
}
