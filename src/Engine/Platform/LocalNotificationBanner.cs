using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// The notification tray of the desktop stand-in: a kept object that delivers due notifications
/// each frame and, while the window is not in front, shows the latest one as a banner at the top of
/// the window for a few seconds. A phone draws no app's own reminder over it while it is played:
/// one due then goes to the tray unshown, and a banner on show goes as the window comes to the front.
/// </summary>
public sealed class LocalNotificationBanner : Behaviour
{
    public const string ObjectName = "LocalNotificationBanner__";
    public const float ShowSeconds = 4f;

    private static LocalNotificationBanner? instance;

    private GameObject? panel;
    private Text? title;
    private Text? body;
    private float shownFor = -1;

    /// <summary>The notification on show, or null.</summary>
    public LocalNotification? Showing { get; private set; }

    public static LocalNotificationBanner Ensure()
    {
        if (instance) return instance!;
        var go = new GameObject(ObjectName, typeof(RectTransform));
        DontDestroyOnLoad(go);
        instance = go.AddComponent<LocalNotificationBanner>();
        return instance;
    }

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 32000;
        panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(transform, worldPositionStays: false);
        var rt = (RectTransform)panel.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, 150);
        rt.anchoredPosition = new Vector2(0, -20);
        var back = panel.AddComponent<Image>();
        back.color = new ColorF(0.12f, 0.12f, 0.16f, 0.92f);
        title = Line(panel.transform, "Title", -14, 30);
        body = Line(panel.transform, "Body", -60, 24);
        panel.SetActive(false);
        LocalNotifications.NotificationDelivered += Show;
    }

    private static Text Line(Transform parent, string name, float top, float size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, size * 2.6f);
        rt.anchoredPosition = new Vector2(0, top);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = ColorF.White;
        return text;
    }

    private void Show(LocalNotification n)
    {
        if (LocalNotifications.AppInFront) return;
        Showing = n;
        title!.text = n.Title;
        body!.text = n.Body;
        panel!.SetActive(true);
        shownFor = 0;
    }

    protected override void Update()
    {
        LocalNotifications.DeliverDue();
        if (shownFor < 0) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < ShowSeconds && !LocalNotifications.AppInFront) return;
        shownFor = -1;
        Showing = null;
        panel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        LocalNotifications.NotificationDelivered -= Show;
        if (instance == this) instance = null;
    }
}
