using Engine;
using Engine.UI;
using Engine.Web;

namespace Veko.Service;

/// <summary>Opens the app's store page in the system browser; one tap per 0.3 s.</summary>
public sealed class OpenToStoreButton : Behaviour
{
    public const string Label = "GooglePlayへ";
    private const float GuardSeconds = 0.3f;

    /// <summary>Seconds left before a tap counts; counts down with the frame time.</summary>
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = 0;
        if (transform.Find("Text")?.GetComponent<Text>() is { } label) label.text = Label;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        // Only an https address reaches the browser; anything else is refused there.
        if (!SystemBrowser.Open(Config.URL.kStore))
            Log.Warning("the store page could not be opened");
    }
}
