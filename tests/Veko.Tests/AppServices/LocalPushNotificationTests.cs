using Engine.Platform;
using Tellun;
using Veko.Service;
using Blue = Veko.Service.LocalPushNotification.TavomanType;

namespace Veko.Tests.AppServices;

public class LocalPushNotificationTests
{
    private const string Update = "LocalPushNotification.Request.TavomanUpdate";

    private static void Bun(Blue colour, bool on) => Publisher.Publish(Update, colour, on);

    private static LocalNotification Only(int id) => Assert.Single(LocalNotifications.Scheduled, n => n.Id == id);

    private static void FiresAfter(LocalNotification n, double seconds) =>
        Assert.InRange((n.FireAt - BunPlayer.DeviceNow).TotalSeconds, seconds - 1, seconds + 1);

    [Fact]
    public void Each_colour_gets_its_reminder_with_its_id_time_texts_and_icons()
    {
        using var run = new BunPlayer();
        run.Player(blueLeft: 600, redLeft: 1500);
        LocalPushNotificationService.StartUp();

        Bun(Blue.Blue, true);
        Bun(Blue.Red, true);

        var blue = Only(1);
        FiresAfter(blue, 600);
        Assert.Equal(("うものフレンズはびとりー", "タボまんじゅうを補充してみましょう。"), (blue.Title, blue.Body));
        var red = Only(2);
        FiresAfter(red, 1500);
        Assert.Equal(("うものフレンズはびとりー", "特製タボまんじゅうを配り終わりました。フレンズを観察してみましょう。"), (red.Title, red.Body));
        Assert.All(LocalNotifications.Scheduled, n => Assert.Equal(("local_push_icon_ro03", "icon_512"), (n.SmallIcon, n.LargeIcon)));
        Assert.Equal(blue.FireAt.ToString("HH:mm:ss"), GameContext.debugNotificationText1);
        Assert.Equal(red.FireAt.ToString("HH:mm:ss"), GameContext.debugNotificationText2);

        // Blue again: its old reminder goes, the new one takes the next id; red stays.
        Bun(Blue.Blue, true);
        Assert.Equal([2, 3], LocalNotifications.Scheduled.Select(n => n.Id).Order());
        Assert.Contains("Cancel 1", LocalNotifications.Calls);
    }

    [Fact]
    public void Switching_blue_off_cancels_blue_only_and_red_twice_keeps_one_red()
    {
        using var run = new BunPlayer();
        run.Player(blueLeft: 600, redLeft: 1500);
        LocalPushNotificationService.StartUp();
        Bun(Blue.Blue, true);
        Bun(Blue.Red, true);

        Bun(Blue.Blue, false);
        Assert.Equal([2], LocalNotifications.Scheduled.Select(n => n.Id));
        Assert.Equal("---", GameContext.debugNotificationText1);

        run.World.Advance(60);
        run.Player(blueLeft: null, redLeft: 1800);
        Bun(Blue.Red, true);
        var red = Assert.Single(LocalNotifications.Scheduled);
        Assert.NotEqual(2, red.Id);
        FiresAfter(red, 1800);
        Assert.Contains("Cancel 2", LocalNotifications.Calls);
    }

    [Fact]
    public void Initialize_setting_cancels_everything_and_schedules_only_running_switched_on_effects()
    {
        using var run = new BunPlayer();
        LocalNotifications.Schedule(41, "old", "left over from the last run", TimeSpan.FromHours(1), "", "");
        run.Player(blueLeft: 0, redLeft: 900);
        LocalPushNotificationService.StartUp();

        Publisher.Publish("LocalPushNotification.Request.InitializeSetting");

        var red = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(1, red.Id);
        FiresAfter(red, 900);
        Assert.Contains("CancelAll", LocalNotifications.Calls);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void A_reminder_with_no_effect_left_is_skipped_and_takes_no_id()
    {
        using var run = new BunPlayer();
        run.Player(blueLeft: 0, redLeft: 900);
        LocalPushNotificationService.StartUp();
        var logged = new List<string>();
        void Record(string message, string stack, Engine.LogType type) => logged.Add(message);
        Engine.Log.MessageReceived += Record;
        Bun(Blue.Blue, true);
        Engine.Log.MessageReceived -= Record;
        Assert.Empty(LocalNotifications.Scheduled);
#if VEKO_DEBUG
        Assert.Contains(logged, m => m.StartsWith("tavoman_blue ローカルPUSHの登録をスキップしました: ", StringComparison.Ordinal));
#endif
        Bun(Blue.Red, true);
        Assert.Equal(1, Assert.Single(LocalNotifications.Scheduled).Id);
    }

    [Fact]
    public void Due_reminders_reach_the_tray_and_the_desktop_and_are_cleared_on_resume_and_shut_down()
    {
        using var run = new BunPlayer();
        run.Player(blueLeft: 600, redLeft: null);
        var shown = new List<LocalNotification>();
        LocalNotifications.SystemNotifier = shown.Add;
        try
        {
            LocalPushNotificationService.StartUp();
            Bun(Blue.Blue, true);
            run.Host.Step();
            Assert.Empty(LocalNotifications.Delivered);

            LocalNotifications.Clock = () => BunPlayer.DeviceNow.AddMinutes(11);
            run.Host.SetFocused(false);  // the player is in another window
            run.Host.Step();
            var delivered = Assert.Single(LocalNotifications.Delivered);
            Assert.Equal(delivered, Assert.Single(shown));
            Assert.Equal(delivered, LocalNotificationBanner.Ensure().Showing);

            run.Host.SetPaused(true);
            run.Host.Step();
            run.Host.SetPaused(false);
            run.Host.Step();
            Assert.Empty(LocalNotifications.Delivered);

            LocalNotifications.Schedule(9, "t", "b", TimeSpan.FromHours(1), "", "");
            LocalPushNotificationService.ShutDown();
            Assert.Single(LocalNotifications.Scheduled);  // scheduled reminders outlive the game
        }
        finally
        {
            LocalNotifications.SystemNotifier = null;
        }
    }
}
