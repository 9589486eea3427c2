namespace Engine.OfferWall;

/// <summary>One named placement: its content is requested, becomes ready on a later frame, and is shown as the wall.</summary>
public sealed class OfferWallPlacement
{
    internal OfferWallPlacement(string name) => this.name = name;

    public string name { get; }

    public bool isContentReady { get; private set; }

    public bool isShowing => panel;

    private OfferWallPanel? panel;

    public static event Action<OfferWallPlacement>? RequestSucceeded;
    public static event Action<OfferWallPlacement, string>? RequestFailed;
    public static event Action<OfferWallPlacement>? ContentShown;
    public static event Action<OfferWallPlacement>? ContentDismissed;

    /// <summary>Asks for content; it is ready on the next frame when connected, else the request fails then.</summary>
    public void RequestContent()
    {
        OfferWallSdk.Record("RequestContent " + name);
        isContentReady = false;
        MainThread.Post(() =>
        {
            if (OfferWallSdk.isConnected)
            {
                isContentReady = true;
                RequestSucceeded?.Invoke(this);
            }
            else
            {
                RequestFailed?.Invoke(this, "not connected");
            }
        });
    }

    /// <summary>Shows the wall over everything; nothing happens while the content is not ready.</summary>
    public void ShowContent()
    {
        OfferWallSdk.Record("ShowContent " + name);
        if (!isContentReady || panel) return;
        isContentReady = false;
        panel = OfferWallPanel.Open(this);
        ContentShown?.Invoke(this);
    }

    internal void Dismissed()
    {
        OfferWallSdk.Record("Dismissed " + name);
        panel = null;
        ContentDismissed?.Invoke(this);
    }

    internal static void ResetEvents()
    {
        RequestSucceeded = null;
        RequestFailed = null;
        ContentShown = null;
        ContentDismissed = null;
    }
}
