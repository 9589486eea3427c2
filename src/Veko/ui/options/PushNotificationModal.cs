using Engine;
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;
using Veko.Service;
using Veko.Service.API;
using PushTopic = Veko.Service.Topic.LocalPushNotification;

namespace Veko.UI;

/// <summary>
/// Remote push to all players and the blue and red bun reminders, on or off. Each switch changes
/// the cached player record and the service behind it at once; the server hears of the options
/// once, when the modal goes away, if any changed.
/// </summary>
public sealed class PushNotificationModal : FadeModalBase
{
    private const int SwitchSound = 10;

    public Toggle? infoToggle;
    public Toggle? tavomanSet1Toggle;
    public Toggle? tavomanSet2Toggle;
    public Text? infoText;
    public Text? tavomanSet1Text;
    public Text? tavomanSet2Text;
    public bool valueChanged;

    protected override void Awake()
    {
        var user = DataCache.User;
        Bind(infoToggle, infoText, user?.push_remote_all_user ?? false, v =>
        {
            if (user is not null) user.push_remote_all_user = v;
            FirebaseManager.SetMessageReceived(v);
        });
        Bind(tavomanSet1Toggle, tavomanSet1Text, user?.push_local_tavoman_blue ?? false, v =>
        {
            if (user is not null) user.push_local_tavoman_blue = v;
            this.Publish(PushTopic.Request.TavomanUpdate, LocalPushNotification.TavomanType.Blue, v && user is not null && user.CheckTavomanBlueEffectTime());
        });
        Bind(tavomanSet2Toggle, tavomanSet2Text, user?.push_local_tavoman_red ?? false, v =>
        {
            if (user is not null) user.push_local_tavoman_red = v;
            this.Publish(PushTopic.Request.TavomanUpdate, LocalPushNotification.TavomanType.Red, v && user is not null && user.CheckTavomanRedEffectTime());
        });
    }

    private void Bind(Toggle? toggle, Text? label, bool flag, Action<bool> apply)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(flag);
        Label(label, flag);
        toggle.onValueChanged.AddListener(v =>
        {
            valueChanged = true;
            Label(label, v);
            this.Publish(AudioTopic.Request.SE.PlayName, SwitchSound);
            apply(v);
        });
    }

    private static void Label(Text? label, bool on)
    {
        if (label) label!.text = on ? "ON" : "OFF";
    }

    protected override void OnDestroy()
    {
        SettingsStore.Save();
        if (valueChanged) UserOptionRecord.Save();
    }
}
