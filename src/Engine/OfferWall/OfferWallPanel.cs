/*
 * Builds and runs a one-offer page for a placement, from opening to dismissal. Open creates the
 * canvas and its widgets, Finish posts a credit request, and Update polls that request each frame
 * and turns its answer into the shown result. Dismiss, reached by the close button or Escape,
 * aborts a pending request, destroys the page and reports back to the placement. Two fields carry
 * the state: placement is set while the page is open, crediting while an attempt awaits its
 * outcome.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;

namespace Engine.OfferWall;

/// <summary>
/// The wall in the window: one offer with a button that finishes it (the backend credits the user and
/// answers with the amount) and a close button that dismisses the wall.
/// </summary>
public sealed class OfferWallPanel : Behaviour
{
    public const string ObjectName = "OfferWallPanel";
    public const string OfferId = "daily_play";
    public const string TitleText = "無料でピカピカをもらう";
    public const string OfferText = "おすすめアプリで遊ぶ";
    public const string FinishLabel = "達成する";
    public const string CloseLabel = "とじる";

    /// <summary>
    /// Set by Open and cleared by the first Dismiss, so the placement hears of the dismissal only
    /// once.
    /// </summary>
    private OfferWallPlacement? placement;
    /// <summary>
    /// Held from sending until Update takes the outcome; meanwhile it bars a second request.
    /// </summary>
    private HttpRequest? crediting;

    public Text? resultText { get; private set; }

    public Button? finishButton { get; private set; }

    public Button? closeButton { get; private set; }

    /// <summary>The last finish attempt's outcome: null before, else the amount credited (0 for none).</summary>
    public long? credited { get; private set; }

    internal static OfferWallPanel Open(OfferWallPlacement placement)
    {
        var go = new GameObject(ObjectName, typeof(RectTransform));
        // The page must outlive a replacing scene load, because the placement clears its panel
        // only when Dismiss reports back.
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 30000;
        var panel = go.AddComponent<OfferWallPanel>();
        panel.placement = placement;
        panel.Build((RectTransform)go.transform);
        return panel;
    }

    private void Build(RectTransform root)
    {
        var shade = Child(root, "Shade");
        // A page of its own: nothing of the screen it was opened from shows through.
        shade.gameObject.AddComponent<Image>().color = new ColorF(0.12f, 0.16f, 0.22f, 1f);
        Stretch(shade);
        Label(root, "Title", TitleText, 40, new Vector2(0, 420), ColorF.White);
        Label(root, "Offer", OfferText, 32, new Vector2(0, 200), ColorF.White);
        resultText = Label(root, "Result", "", 30, new Vector2(0, 60), new ColorF(1f, 0.9f, 0.5f));
        finishButton = ButtonAt(root, "Finish", FinishLabel, new Vector2(0, -80), new ColorF(0.25f, 0.6f, 0.35f), Finish);
        closeButton = ButtonAt(root, "Close", CloseLabel, new Vector2(0, -260), new ColorF(0.5f, 0.5f, 0.55f), Dismiss);
    }

    /// <summary>Asks the backend to credit the offer for the user; the answer is {"credited": n}.</summary>
    public void Finish()
    {
        OfferWallSdk.Record("Finish " + OfferId);
        // The press is recorded even when nothing is sent. Once Update has cleared crediting,
        // another press sends again.
        if (crediting is not null || OfferWallSdk.creditUrl.Length == 0) return;
        var fields = new Dictionary<string, string>();
        // The game's fields go in first, so a "user_id" or "offer_id" among them is overwritten by
        // the two assignments below.
        foreach (var (key, value) in OfferWallSdk.creditFields?.Invoke() ?? new Dictionary<string, string>())
            fields[key] = value;
        fields["user_id"] = OfferWallSdk.userId;
        fields["offer_id"] = OfferId;
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(fields);
        crediting = new HttpRequest("POST", OfferWallSdk.creditUrl, body);
        crediting.SetRequestHeader("Content-Type", "application/json");
        // A malformed address completes the request at once with an error; Update picks that up
        // like any other outcome.
        crediting.Send();
        // The bool conversion is false for a destroyed label as well as for null.
        if (resultText) resultText!.text = "確認中…";
    }

    protected override void Update()
    {
        // The wall is a page of its own over the game: back closes it, as its close button does.
        if (Input.Input.GetKeyDown(Input.KeyCode.Escape))
        {
            Dismiss();
            // Dismiss leaves the aborted request in crediting; going on would read it as a
            // finished attempt.
            return;
        }
        if (crediting is not { isDone: true } done) return;
        crediting = null;
        // Zero stands unless a 200 answer holds a whole number: {"credited": 50} gives 50, while
        // {} or 1.5 leaves 0.
        credited = 0;
        if (!done.hasError && done.responseCode == 200 && done.downloadedBytes is { } bytes)
        {
            try
            {
                using var json = JsonDocument.Parse(bytes);
                if (json.RootElement.TryGetProperty("credited", out var value) && value.TryGetInt64(out long n)) credited = n;
            }
            catch (JsonException) { }
        }
        if (resultText) resultText!.text = credited > 0 ? $"{credited} ピカピカを受け取りました" : "このオファーは達成済みです";
    }

    public void Dismiss()
    {
        if (placement is null) return;
        var dismissed = placement;
        // Cleared before the placement is told, so a ContentDismissed listener that calls Dismiss
        // again changes nothing.
        placement = null;
        crediting?.Abort();
        Destroy(gameObject);
        dismissed.Dismissed();
    }

    private static RectTransform Child(RectTransform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>
    /// Anchors and pivot sit at the middle, so position is an offset from the parent's centre.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, float size, Vector2 position, ColorF color)
    {
        var rect = Child(parent, name);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(680, 80);
        rect.anchoredPosition = position;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        return label;
    }

    private static Button ButtonAt(RectTransform parent, string name, string label, Vector2 position, ColorF color, Action onClick)
    {
        var rect = Child(parent, name);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(360, 100);
        rect.anchoredPosition = position;
        rect.gameObject.AddComponent<Image>().color = color;
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Label(rect, "Label", label, 34, Vector2.Zero, ColorF.White);
        // Replaces the label's fixed 680 by 80 box, wider than the 360 by 100 button, with the
        // button's own area.
        Stretch((RectTransform)text.transform);
        return button;
    }

    /// <summary>
    /// Anchors on opposite corners with zero offsets make the rect match its parent, whatever the
    /// parent's size.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
    }
}
