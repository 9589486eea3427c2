/*
 * Collects a player id and a password and sends both in one device-change request. Each field's
 * listener keeps a digits-only copy, Update enables the button while both copies are non-empty,
 * and Request sends them as strings.
 */
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The new install's side: the typed player id and password (digits only) are sent once.</summary>
public sealed class TakeOverInputModal : FadeModalBase
{
    public InputField? playerIdInput;
    public InputField? passwordInput;
    public Button? button;
    public string playerId = "";
    public string password = "";
    public bool buttonTapped;

    protected override void Awake()
    {
        if (button) button!.interactable = false;
        playerIdInput?.onValueChanged.AddListener(text => playerId = Digits(playerIdInput, text));
        passwordInput?.onValueChanged.AddListener(text => password = Digits(passwordInput, text));
    }

    private string Digits(InputField? field, string text)
    {
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        // The field is rewritten only when something was dropped: "12a3" becomes "123". Writing
        // without notifying keeps the listener from being called again by its own correction.
        if (digits != text) field?.SetTextWithoutNotify(digits);
        return digits;
    }

    protected override void Update()
    {
        if (button) button!.interactable = playerId.Length > 0 && password.Length > 0;
    }

    public void Request()
    {
        // The flag goes up before the request is sent, so a second tap sends nothing.
        if (buttonTapped) return;
        buttonTapped = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, 3);
        ApiUtil.Request<DeviceChangeEnd>(new Dictionary<string, object?> { ["playerid"] = playerId, ["device_change_pw"] = password }, null);
    }
}
