using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>
/// Music, sound effects and voice on or off, the version and the player id. Each switch takes
/// effect at once; the server hears of the options once, when the modal goes away, if any changed.
/// </summary>
public sealed class OptionModal : FadeModalBase
{
    public const string VersionFormat = "Ver {0}";
    public const string UserIdFormat = "プレイヤーID {0}";
    private const int SwitchOnSound = 10;

    public bool valueChanged;

    private Text? bgmLabel, seLabel, voiceLabel;

    protected override void Awake()
    {
        this.Publish(AudioTopic.Request.Voice.Play, Audio.Voice.Option);
        bgmLabel = Bind("Panel/BGM/Button", Option.BGM.mute, on =>
        {
            Option.BGM.mute = !on;
            return Option.BGM.mute;
        });
        seLabel = Bind("Panel/SE/Button", Option.SE.mute, on =>
        {
            Option.SE.mute = !on;
            if (on) this.Publish(AudioTopic.Request.SE.PlayName, SwitchOnSound);
            return Option.SE.mute;
        });
        voiceLabel = Bind("Panel/Voice/Button", Option.Voice.mute, on =>
        {
            Option.Voice.mute = !on;
            return Option.Voice.mute;
        });
        SetText("Version", string.Format(CultureInfo.InvariantCulture, VersionFormat, Brennow.Settings.kBundleVersion));
        string id = DataCache.User is { } user ? user.playerid.ToString(CultureInfo.InvariantCulture) : "-";
        SetText("UserID", string.Format(CultureInfo.InvariantCulture, UserIdFormat, id));
    }

    /// <summary>The label of one switch, by its path ("Panel/BGM/Button").</summary>
    public Text? LabelOf(string togglePath) => togglePath switch
    {
        "Panel/BGM/Button" => bgmLabel,
        "Panel/SE/Button" => seLabel,
        "Panel/Voice/Button" => voiceLabel,
        _ => null,
    };

    /// <summary>Shows the channel's state on its switch, then listens to it; <paramref name="change"/> stores and gives the new mute flag.</summary>
    private Text? Bind(string path, bool muted, Func<bool, bool> change)
    {
        var toggle = transform.Find(path)?.GetComponent<Toggle>();
        if (toggle is null)
        {
            Log.Warning($"options: no switch at '{path}'");
            return null;
        }
        var label = toggle.GetComponentInChildren<Text>(includeInactive: true);
        toggle.SetIsOnWithoutNotify(!muted);
        Label(label, muted);
        toggle.onValueChanged.AddListener(on =>
        {
            Label(label, change(on));
            valueChanged = true;
        });
        return label;
    }

    private static void Label(Text? label, bool muted)
    {
        if (label) label!.text = muted ? "OFF" : "ON";
    }

    private void SetText(string path, string text)
    {
        if (transform.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    protected override void OnDestroy()
    {
        SettingsStore.Save();
        if (valueChanged) UserOptionRecord.Save();
    }
}
