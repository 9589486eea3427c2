using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The local-notification plug-in on the desktop: scheduled notifications are kept in a store and
/// delivered when due while the game runs (shown in the window by <see cref="LocalNotificationBanner"/>
/// and handed to <see cref="SystemNotifier"/>). Every call is recorded in <see cref="Calls"/>.
/// </summary>
public static class LocalNotifications
{
    private static readonly List<LocalNotification> scheduled = new();
    private static readonly List<LocalNotification> delivered = new();
    private static readonly List<string> calls = new();

    static LocalNotifications() => EngineLoop.RegisterReset(Reset);

    /// <summary>The device's local clock; tests replace it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The operating system's notification display, when there is one (the program installs the desktop's).</summary>
    public static Action<LocalNotification>? SystemNotifier { get; set; }

    public static DateTime Now => Clock();

    public static IReadOnlyList<LocalNotification> Scheduled => scheduled;

    /// <summary>Delivered notifications still in the tray.</summary>
    public static IReadOnlyList<LocalNotification> Delivered => delivered;

    /// <summary>Every call in order: "Schedule id", "Cancel id", "CancelAll", "ClearDelivered", "Deliver id".</summary>
    public static IReadOnlyList<string> Calls => calls;

    /// <summary>Fired on the main thread when a notification falls due.</summary>
    public static event Action<LocalNotification>? NotificationDelivered;

    /// <summary>Schedules a notification <paramref name="delay"/> from now; an id already scheduled is replaced.</summary>
    public static LocalNotification Schedule(int id, string title, string body, TimeSpan delay, string smallIcon, string largeIcon)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(body);
        var n = new LocalNotification(id, title, body, Now + delay, smallIcon ?? "", largeIcon ?? "");
        scheduled.RemoveAll(s => s.Id == id);
        scheduled.Add(n);
        calls.Add("Schedule " + id);
        LocalNotificationBanner.Ensure();
        return n;
    }

    public static void Cancel(int id)
    {
        scheduled.RemoveAll(s => s.Id == id);
        calls.Add("Cancel " + id);
    }

    public static void CancelAll()
    {
        scheduled.Clear();
        calls.Add("CancelAll");
    }

    /// <summary>Removes delivered notifications from the tray; scheduled ones stay.</summary>
    public static void ClearDelivered()
    {
        delivered.Clear();
        calls.Add("ClearDelivered");
    }

    /// <summary>Delivers every scheduled notification whose time has come, earliest first.</summary>
    public static void DeliverDue()
    {
        if (scheduled.Count == 0) return;
        DateTime now = Now;
        foreach (var n in scheduled.Where(s => s.FireAt <= now).OrderBy(s => s.FireAt).ToList())
        {
            scheduled.Remove(n);
            delivered.Add(n);
            calls.Add("Deliver " + n.Id);
            try { SystemNotifier?.Invoke(n); }
            catch (Exception e) { Log.Exception(e); }
            NotificationDelivered?.Invoke(n);
        }
    }

    private static void Reset()
    {
        scheduled.Clear();
        delivered.Clear();
        calls.Clear();
        Clock = () => DateTime.Now;
        NotificationDelivered = null;
    }
}
