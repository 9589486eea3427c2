/*
 * Checks the life of local notifications: scheduling, storing to disk, delivery when due, and
 * showing by banner or system notifier. Time comes from a replaceable clock, so the tests move it
 * by hand and then step the host, which is when due entries pass from Scheduled to Delivered. The
 * store is a file that survives the host. Window focus decides whether a delivered notification is
 * also shown.
 */
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class LocalNotificationsTests
{
    private static readonly DateTime Noon = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Scheduled_notifications_outlive_the_game_and_one_due_meanwhile_is_delivered_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("veko-notes-").FullName;
        // The notification store is written next to the settings file, so both hosts must get this
        // same path to share it.
        var settings = Path.Combine(dir, "settings.json");
        try
        {
            using (var first = new HeadlessHost(settingsPath: settings))
            {
                LocalNotifications.Clock = () => Noon;
                LocalNotifications.Schedule(1, "タイトル", "本文", TimeSpan.FromMinutes(10), "small", "large");
                LocalNotifications.Schedule(2, "later", "much later", TimeSpan.FromHours(5), "small", "large");
                first.Step();
                // The clock still stands at noon and the first entry is due at 12:10, so this
                // frame delivers nothing.
                Assert.Empty(LocalNotifications.Delivered);
            }
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, LocalNotifications.FileName)));

            using var next = new HeadlessHost(settingsPath: settings);
            LocalNotifications.Clock = () => Noon.AddMinutes(30);
            // At 12:30 the first entry is overdue, yet it stays listed until a frame is stepped:
            // reading the store does not deliver.
            Assert.Equal([1, 2], LocalNotifications.Scheduled.Select(n => n.Id));
            next.SetFocused(false);  // started behind another window: the banner shows
            next.Step();
            var shown = Assert.Single(LocalNotifications.Delivered);
            // FireAt keeps the planned 12:10, not the 12:30 at which it was delivered.
            Assert.Equal((1, "タイトル", "本文", Noon.AddMinutes(10), "small", "large"), (shown.Id, shown.Title, shown.Body, shown.FireAt, shown.SmallIcon, shown.LargeIcon));
            Assert.Equal(shown, LocalNotificationBanner.Ensure().Showing);
            Assert.Equal([2], LocalNotifications.Scheduled.Select(n => n.Id));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The tray is looked at every frame: its store is written when a notification falls due, not each frame before.</summary>
    [Fact]
    public void Frames_before_a_notification_is_due_leave_the_store_unwritten_and_its_delivery_writes_it()
    {
        using var host = new HeadlessHost();
        var now = Noon;
        // The lambda captures the variable, so assigning now later on moves the clock.
        LocalNotifications.Clock = () => now;
        LocalNotifications.Schedule(1, "t1", "b1", TimeSpan.FromMinutes(10), "", "");
        Assert.True(File.Exists(LocalNotifications.FilePath));
        // Scheduling has just written the file. With it deleted, its return is the sign that the
        // store was written again.
        File.Delete(LocalNotifications.FilePath);

        now = Noon.AddMinutes(9);
        host.Step(30);
        Assert.False(File.Exists(LocalNotifications.FilePath));
        Assert.Empty(LocalNotifications.Delivered);

        // Exactly the due time: an entry is delivered when the clock reaches it, not only once it
        // has passed.
        now = Noon.AddMinutes(10);
        host.Step();
        Assert.Equal([1], LocalNotifications.Delivered.Select(n => n.Id));
        Assert.True(File.Exists(LocalNotifications.FilePath));
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void A_reminder_due_while_the_game_is_in_front_goes_to_the_tray_unshown_and_one_shown_behind_goes_as_it_comes_to_the_front()
    {
        using var host = new HeadlessHost();
        var now = Noon;
        LocalNotifications.Clock = () => now;
        var desktop = new List<int>();
        LocalNotifications.SystemNotifier = n => desktop.Add(n.Id);
        try
        {
            LocalNotifications.Schedule(1, "t1", "b1", TimeSpan.FromMinutes(1), "", "");
            LocalNotifications.Schedule(2, "t2", "b2", TimeSpan.FromMinutes(2), "", "");
            var banner = LocalNotificationBanner.Ensure();

            now = Noon.AddMinutes(1);
            host.Step();
            Assert.Equal([1], LocalNotifications.Delivered.Select(n => n.Id));
            // In front, the entry goes to Delivered only; neither the banner nor the system
            // notifier is used.
            Assert.Equal((null, 0), (banner.Showing, desktop.Count));
            Assert.False(banner.transform.Find("Panel")!.gameObject.activeSelf);

            host.SetFocused(false);
            now = Noon.AddMinutes(2);
            host.Step();
            Assert.Equal(2, banner.Showing?.Id);
            // Only the second entry is here: the one delivered in front is not announced later,
            // when the window loses focus.
            Assert.Equal([2], desktop);
            Assert.True(banner.transform.Find("Panel")!.gameObject.activeSelf);

            host.SetFocused(true);
            host.Step();
            // Coming to the front clears the banner at the next frame, while the entry stays in
            // Delivered.
            Assert.Null(banner.Showing);
            Assert.False(banner.transform.Find("Panel")!.gameObject.activeSelf);
            Assert.Equal([1, 2], LocalNotifications.Delivered.Select(n => n.Id));
        }
        finally
        {
            // The notifier is static and would go on adding to this test's list in later tests.
            LocalNotifications.SystemNotifier = null;
        }
    }

    [Fact]
    public void A_store_that_does_not_read_starts_empty_with_a_warning()
    {
        using var host = new HeadlessHost();
        // The file is written by hand before anything is scheduled, so its folder may not exist
        // yet.
        Directory.CreateDirectory(PersistentData.Path);
        File.WriteAllText(LocalNotifications.FilePath, "{ not json");
        var warnings = new List<string>();
        // A named function rather than a lambda, so that the same handler can be removed again
        // below.
        void Record(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }
        Log.MessageReceived += Record;
        try
        {
            // This first access loads the store and raises the warning, so the broken file and the
            // handler must both be in place before it.
            Assert.Empty(LocalNotifications.Scheduled);
        }
        finally
        {
            Log.MessageReceived -= Record;
        }
        Assert.Contains(warnings, w => w.Contains("could not be read", StringComparison.Ordinal));
        LocalNotifications.Schedule(3, "t", "b", TimeSpan.FromMinutes(1), "", "");
        // The unreadable store does not block later use: scheduling writes a new entry to the same
        // path.
        Assert.Contains("\"Id\":3", File.ReadAllText(LocalNotifications.FilePath));
    }
}
