using System.Globalization;
using Engine;
using Engine.Platform;
using Tellun;
using Veko.Service.API;
using Topics = Veko.Service.Topic.LocalPushNotification;

namespace Veko.Service;

/// <summary>The local-notification service's component on "LocalPushNotificationServiceInstance__".</summary>
public sealed class LocalPushNotificationServiceInstance : Behaviour
{
    public const string ObjectName = "LocalPushNotificationServiceInstance__";
    public const string Title = "うものフレンズはびとりー";
    public const string BodyBlue = "タボまんじゅうを補充してみましょう。";
    public const string BodyRed = "特製タボまんじゅうを配り終わりました。フレンズを観察してみましょう。";

    public PushNotificationCenter? centerInstance;
    public readonly string KEY_NAME_TAVOMAN_BLUE = PushNotificationCenter.KEY_NAME_TAVOMAN_BLUE;
    public readonly string KEY_NAME_TAVOMAN_RED = PushNotificationCenter.KEY_NAME_TAVOMAN_RED;

    private bool shutDown;

    protected override void Awake()
    {
        centerInstance = new PushNotificationCenter();
        centerInstance.ClearAll();
        this.Subscribe<LocalPushNotification.TavomanType, bool>(Topics.Request.TavomanUpdate, TavomanUpdate);
        this.Subscribe(Topics.Request.InitializeSetting, InitializeSetting);
    }

    public void TavomanUpdate(LocalPushNotification.TavomanType type, bool onOff)
    {
        string key;
        if (type == LocalPushNotification.TavomanType.Blue) key = KEY_NAME_TAVOMAN_BLUE;
        else if (type == LocalPushNotification.TavomanType.Red) key = KEY_NAME_TAVOMAN_RED;
        else return;

        var center = centerInstance!;
        center.Cancel(key);
        center.ClearAll();
        if (!onOff) return;

        var user = DataCache.User;
        if (user is null) return;
        bool blue = type == LocalPushNotification.TavomanType.Blue;
#if VEKO_DEBUG
        float percentage = blue ? user.GetTavomanBlueEffectTimePercentage() : user.GetTavomanRedEffectTimePercentage();
        long wait = blue ? GameContext.localPushTavomanBlueMaxWaitTimeInSeconds : GameContext.localPushTavomanRedMaxWaitTimeInSeconds;
        double seconds = percentage / 100.0 * wait;
#else
        double seconds = blue ? user.GetTavomanBlueEffectTimeSecond() : user.GetTavomanRedEffectTimeSecond();
#endif
        DateTime fireAt = LocalNotifications.Now.AddSeconds(seconds);
        string shown = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", fireAt.Hour, fireAt.Minute, fireAt.Second);
        if (blue) GameContext.debugNotificationText1 = shown;
        else GameContext.debugNotificationText2 = shown;
        center.Registrate(key, Title, blue ? BodyBlue : BodyRed, fireAt);
    }

    public void InitializeSetting()
    {
        centerInstance!.CancelAll();
        if (!DataCache.Initialized() || DataCache.User is not { } user) return;
        if (user.push_local_tavoman_blue && user.GetTavomanBlueEffectTimeSecond() > 0)
            TavomanUpdate(LocalPushNotification.TavomanType.Blue, true);
        if (user.push_local_tavoman_red && user.GetTavomanRedEffectTimeSecond() > 0)
            TavomanUpdate(LocalPushNotification.TavomanType.Red, true);
    }

    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        centerInstance?.ClearAll();
        this.Unsubscribe();
        Destroy(gameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) centerInstance?.ClearAll();
    }

    protected override void OnApplicationQuit()
    {
        if (LocalPushNotificationService.instance == this) LocalPushNotificationService.ShutDown();
    }
}
