using Veko.Service.API;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Renaming the player later on; during the tutorial it cannot be closed.</summary>
public sealed class UserNameChangeModal : FadeModalBase
{
    public const int TutorialVoice = 5;
    public const int ChangeSound = 10;

    public InputField? inputField;
    public Button? changeButton;
    /// <summary>Tap guard shared by every instance.</summary>
    public static float buttonTimer;
    // A name sent and not yet answered: a tap meanwhile would send it again, and each answer closes a screen.
    private bool asking;

    protected override void Start()
    {
        buttonTimer = 0;
        this.Publish("Audio.Request.Voice.Tutorial", TutorialVoice);
        if (inputField)
        {
            inputField!.text = DataCache.User?.name ?? "";
            inputField.onValueChanged.AddListener(OnValueChanged);
        }
        if (!GameContext.CheckTutorialIsEnd())
        {
            if (changeButton) changeButton!.interactable = false;
            transform.Find("Panel/CloseButton")?.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    private void OnValueChanged(string text)
    {
        if (changeButton) changeButton!.interactable = IsEnableInputValue(text);
    }

    public static bool IsEnableInputValue(string name) => UserNameRule.IsEnableInputValue(name);

    public void ChangeName()
    {
        if (buttonTimer > 0 || asking) return;
        buttonTimer = 1f;
        asking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, ChangeSound);
        UserNameRule.Send(Modal.UserNameChange, inputField?.text ?? "", answered: () => asking = false);
    }
}
