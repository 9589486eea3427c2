using Veko.Service.API;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>The first naming of the player in the tutorial; also registers the guest name.</summary>
public sealed class UserNameEntryModal : FadeModalBase
{
    public const string GuestName = "ゲスト";
    public const int EntrySound = 5;

    public InputField? inputField;
    public Button? changeButton;

    protected override void Start()
    {
        if (inputField)
        {
            inputField!.text = DataCache.User?.name ?? "";
            inputField.onValueChanged.AddListener(text =>
            {
                if (changeButton) changeButton!.interactable = IsEnableInputValue(text);
            });
        }
#if !VEKO_DEBUG
        if (transform.Find("Panel/TutorialSkipButton") is { } skip) Destroy(skip.gameObject);
#endif
        if (changeButton) changeButton!.interactable = IsEnableInputValue(inputField?.text ?? "");
    }

    public static bool IsEnableInputValue(string name) => UserNameRule.IsEnableInputValue(name);

    // A name sent and not yet answered: a tap meanwhile would send it again, and each answer closes a screen.
    private bool asking;

    public void RegistName0() => RegistName(0);
    public void RegistName1() => RegistName(1);
    public void RegistName2() => RegistName(2);

    /// <summary>0: the typed name; 1: guest; 2: guest and skip the tutorial (debug builds).</summary>
    public void RegistName(int typeNumber)
    {
#if VEKO_DEBUG
        if (typeNumber == 2) GameContext.tutorialProgress = GameContext.TP.TextExplain41;
#endif
        if (asking) return;
        asking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, EntrySound);
        UserNameRule.Send(Modal.UserNameEntry, typeNumber is 1 or 2 ? GuestName : inputField?.text ?? "", answered: () => asking = false);
    }
}
