using Engine.Hosting;
using Engine.Platform;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using VekoEvent = Veko.Service.AdjustManager.VekoEvent;

namespace Veko.Tests.AppServices;

public class BridgeTests
{
    private const string AdjustEvent = "Adjust.Notice.AdjustEvent";

    private static void ServerTime(long unix) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["server_unixtime"] = unix }, null);

    [Theory]
    [InlineData(VekoEvent.AppInstallOnce, "k7m2qa")]
    [InlineData(VekoEvent.TutorialStartOnce, "p9d2uc")]
    [InlineData(VekoEvent.TutorialClearOnce, "x4k7ns")]
    [InlineData(VekoEvent.RewardAdPlayStart, "m6t3ha")]
    [InlineData(VekoEvent.RewardAdSuccess, "r2v9qe")]
    [InlineData(VekoEvent.RewardAdError, "g8b5zd")]
    [InlineData(VekoEvent.RewardAdNonPlayError, "w3y6pf")]
    [InlineData(VekoEvent.RewardAdNonRewardAndResume, "n7c4kj")]
    [InlineData(VekoEvent.RewardAdNonReward, "s2q8xl")]
    public void Each_event_is_tracked_with_its_token_every_time(VekoEvent e, string token)
    {
        using var host = new HeadlessHost();
        AdjustManager.Initialize();
        host.Step();
        Publisher.Publish(AdjustEvent, e);
        Publisher.Publish(AdjustEvent, e);
        Assert.Equal([token, token], AnalyticsSdk.TrackedEvents);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void The_sdk_starts_once_with_the_app_token_in_the_build_environment_and_ignores_events_before_and_out_of_range()
    {
        using var host = new HeadlessHost();
        Publisher.Publish(AdjustEvent, VekoEvent.AppInstallOnce);  // nobody listens yet
        AdjustManager.Initialize();
        var first = AdjustManager.manager;
        AdjustManager.Initialize();
        Assert.Same(first, AdjustManager.manager);
        host.Step();

        var started = AnalyticsSdk.Started!;
        Assert.Equal(("qzkvnbtxaley", false, 3, false, false, true), (started.AppToken, started.AllowSuppressLogLevel, started.LogLevel, started.SendInBackground, started.EventBuffering, started.LaunchDeferredDeeplink));
#if VEKO_DEBUG
        Assert.Equal("sandbox", started.Environment);
#else
        Assert.Equal("production", started.Environment);
#endif
        Publisher.Publish(AdjustEvent, (VekoEvent)11);
        Assert.Empty(AnalyticsSdk.TrackedEvents);
        Assert.Equal(["Start qzkvnbtxaley " + started.Environment], AnalyticsSdk.Calls);
    }

    [Theory]
    [InlineData(VekoEvent.AppLoginMainDaily, "t5n8rb", "TodayLoginMain")]
    [InlineData(VekoEvent.AppLoginTitleDaily, "z3w6ve", "TodayLoginTitle")]
    public void Daily_events_are_tracked_once_per_server_date(VekoEvent e, string token, string key)
    {
        using var host = new HeadlessHost();
        DataCache.Initialize();
        var noon = new DateTimeOffset(2026, 12, 18, 12, 0, 0, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 12, 18, 12, 0, 0))).ToUnixTimeSeconds();
        ServerTime(noon);
        AdjustManager.Initialize();
        host.Step();

        Publisher.Publish(AdjustEvent, e);
        Publisher.Publish(AdjustEvent, e);
        Assert.Equal([token], AnalyticsSdk.TrackedEvents);
        Assert.Equal("20261218", Engine.SettingsStore.GetString(key));

        ServerTime(noon + 24 * 3600);
        Publisher.Publish(AdjustEvent, e);
        Assert.Equal([token, token], AnalyticsSdk.TrackedEvents);
    }

    [Fact]
    public void Push_token_is_per_install_and_follows_the_first_frame()
    {
        using (var host = new HeadlessHost(settingsPath: Path.Combine(Path.GetTempPath(), "veko-push-" + Guid.NewGuid().ToString("N"), "s.json")))
        {
            var settings = Engine.SettingsStore.FilePath;
            Assert.Equal("", FirebaseManager.Token());
            FirebaseManager.Initialize();
            Assert.Null(FirebaseManager.Token());
            host.Step();
            string token = FirebaseManager.Token()!;
            Assert.Matches("^[0-9a-f]{64}$", token);
            Assert.Equal(token, UserLogin.PushToken());

            host.Dispose();
            using var next = new HeadlessHost(settingsPath: settings);
            FirebaseManager.Initialize();
            next.Step();
            Assert.Equal(token, FirebaseManager.Token());
            Directory.Delete(Path.GetDirectoryName(settings)!, recursive: true);
        }
    }

    [Fact]
    public void Topics_are_subscribed_once_and_a_false_at_start_makes_no_call()
    {
        using var host = new HeadlessHost();
        FirebaseManager.SetMessageReceived(true);  // no manager: nothing
        FirebaseManager.Initialize();
        FirebaseManager.InitializeMessageReceived(false);
        Assert.DoesNotContain(PushMessagingSdk.Calls, c => c.Contains("ubscribe", StringComparison.Ordinal));

        FirebaseManager.SetMessageReceived(true);
        FirebaseManager.SetMessageReceived(true);
        Assert.Equal(["ALL", "Android_ALL"], PushMessagingSdk.SubscribedTopics);
        FirebaseManager.SetMessageReceived(false);
        Assert.Empty(PushMessagingSdk.SubscribedTopics);
        Assert.Equal(["TokenHandler", "MessageHandler", "Subscribe ALL", "Subscribe Android_ALL", "Unsubscribe ALL", "Unsubscribe Android_ALL"], PushMessagingSdk.Calls);
    }
}
