using System.Text.Json;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The local-notification plug-in on the desktop: scheduled notifications are kept in a store
/// ("local-notifications.json" beside the settings, owner-only), so they outlive the game as the
/// operating system's do, and are delivered to the tray when due while the game runs; one that fell
/// due while the game was closed is delivered at the next start. As a phone does, a reminder is shown
/// (by <see cref="LocalNotificationBanner"/> and <see cref="SystemNotifier"/>) only while the game is
/// not in front: while it is played, nothing is drawn over it. Every call is recorded in <see cref="Calls"/>.
/// </summary>
public static class LocalNotifications
{
    private static readonly List<LocalNotification> scheduled = new();
    private static readonly List<LocalNotification> delivered = new();
    private static readonly List<string> calls = new();
    private static string? loadedFrom;

    public const string FileName = "local-notifications.json";

    static LocalNotifications() => EngineLoop.RegisterReset(Reset);

    /// <summary>The device's local clock (the game clock; tests may fix it).</summary>
    public static Func<DateTime> Clock { get; set; } = () => GameClock.LocalNow;

    /// <summary>The operating system's notification display, when there is one (the program installs the desktop's).</summary>
    public static Action<LocalNotification>? SystemNotifier { get; set; }

    public static DateTime Now => Clock();

    /// <summary>The game is the window in front (focused and not minimised): its reminders go to the tray unshown.</summary>
    internal static bool AppInFront => Application.isFocused && !Application.isPaused;

    public static IReadOnlyList<LocalNotification> Scheduled
    {
        get
        {
            EnsureLoaded();
            return scheduled;
        }
    }

    /// <summary>Delivered notifications still in the tray.</summary>
    public static IReadOnlyList<LocalNotification> Delivered
    {
        get
        {
            EnsureLoaded();
            return delivered;
        }
    }

    public static string FilePath => Path.Combine(PersistentData.Path, FileName);

    /// <summary>Every call in order: "Schedule id", "Cancel id", "CancelAll", "ClearDelivered", "Deliver id".</summary>
    public static IReadOnlyList<string> Calls => calls;

    /// <summary>Fired on the main thread when a notification falls due, in front or not.</summary>
    public static event Action<LocalNotification>? NotificationDelivered;

    /// <summary>Schedules a notification <paramref name="delay"/> from now; an id already scheduled is replaced.</summary>
    public static LocalNotification Schedule(int id, string title, string body, TimeSpan delay, string smallIcon, string largeIcon)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(body);
        EnsureLoaded();
        var n = new LocalNotification(id, title, body, Now + delay, smallIcon ?? "", largeIcon ?? "");
        scheduled.RemoveAll(s => s.Id == id);
        scheduled.Add(n);
        calls.Add("Schedule " + id);
        Save();
        LocalNotificationBanner.Ensure();
        return n;
    }

    public static void Cancel(int id)
    {
        EnsureLoaded();
        scheduled.RemoveAll(s => s.Id == id);
        calls.Add("Cancel " + id);
        Save();
    }

    public static void CancelAll()
    {
        EnsureLoaded();
        scheduled.Clear();
        calls.Add("CancelAll");
        Save();
    }

    /// <summary>Removes delivered notifications from the tray; scheduled ones stay.</summary>
    public static void ClearDelivered()
    {
        EnsureLoaded();
        delivered.Clear();
        calls.Add("ClearDelivered");
        Save();
    }

    /// <summary>
    /// Delivers every scheduled notification whose time has come, earliest first. Runs every frame: while
    /// none is due it neither allocates nor writes the store.
    /// </summary>
    public static void DeliverDue()
    {
        EnsureLoaded();
        if (scheduled.Count == 0) return;
        DateTime now = Now;
        bool any = false;
        foreach (var s in scheduled)
            if (s.FireAt <= now) { any = true; break; }
        if (!any) return;
        foreach (var n in scheduled.Where(s => s.FireAt <= now).OrderBy(s => s.FireAt).ToList())
        {
            scheduled.Remove(n);
            delivered.Add(n);
            calls.Add("Deliver " + n.Id);
            if (!AppInFront)
            {
                try { SystemNotifier?.Invoke(n); }
                catch (Exception e) { Log.Exception(e); }
            }
            NotificationDelivered?.Invoke(n);
        }
        Save();
    }

    private sealed record StoredState(List<LocalNotification> Scheduled, List<LocalNotification> Delivered);

    /// <summary>Reads the store of the current settings folder once (again after the folder changed).</summary>
    private static void EnsureLoaded()
    {
        string path = FilePath;
        if (loadedFrom == path) return;
        loadedFrom = path;
        scheduled.Clear();
        delivered.Clear();
        if (!File.Exists(path)) return;
        try
        {
            var state = JsonSerializer.Deserialize<StoredState>(File.ReadAllBytes(path));
            if (state is not null)
            {
                scheduled.AddRange(state.Scheduled ?? []);
                delivered.AddRange(state.Delivered ?? []);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"the notification store {path} could not be read ({e.Message}); it starts empty");
            scheduled.Clear();
            delivered.Clear();
        }
        if (scheduled.Count > 0) LocalNotificationBanner.Ensure();
    }

    private static void Save()
    {
        string path = FilePath;
        try
        {
            DataFolder.Secure(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, new StoredState(scheduled, delivered));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the notification store {path} could not be written: {e.Message}");
        }
    }

    private static void Reset()
    {
        scheduled.Clear();
        delivered.Clear();
        loadedFrom = null;
        calls.Clear();
        Clock = () => GameClock.LocalNow;
        NotificationDelivered = null;
    }
}
