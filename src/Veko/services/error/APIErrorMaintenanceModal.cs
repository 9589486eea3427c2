using Engine.UI;

namespace Veko.Service;

/// <summary>The maintenance modal: shows the server's message (or the fixed text its publisher chose).</summary>
public sealed class APIErrorMaintenanceModal : ErrorModalBase
{
    public const string MessagePath = "Panel/ReceivedMessage";

    /// <summary>A text is written into "Panel/ReceivedMessage"; no data (or data that is no text) keeps the screen's own.</summary>
    public override void Setup(object? data)
    {
        if (data is string message && transform.Find(MessagePath)?.GetComponent<Text>() is { } label)
            label.text = message;
    }
}
