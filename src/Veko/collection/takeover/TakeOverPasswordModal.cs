using System.Globalization;
using Engine.UI;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// The take-over password with the player id and expiry. The password is held only while this screen
/// is open and is masked until "show" is tapped; the fields are read-only.
/// </summary>
public sealed class TakeOverPasswordModal : FadeModalBase
{
    public const string Mask = "●●●●●●●●●●●●";

    public InputField? playerIdInput;
    public InputField? passwordInput;
    public Text? expiredText;
    private string? password;

    public bool PasswordShown { get; private set; }

    public override void Setup(object? data)
    {
        if (data is not DeviceChangeInfo info) return;
        password = info.password;
        if (playerIdInput)
        {
            playerIdInput!.text = DataCache.UserId.ToString(CultureInfo.InvariantCulture);
            playerIdInput.interactable = false;
        }
        if (passwordInput)
        {
            passwordInput!.text = Mask;
            passwordInput.interactable = false;
        }
        if (expiredText) expiredText!.text = (expiredText.text ?? "").Replace("XXX", info.expiredAt.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The "show" button.</summary>
    public void ShowPassword()
    {
        if (password is null || !passwordInput) return;
        PasswordShown = true;
        passwordInput!.text = password;
    }

    public override void OnClose()
    {
        password = null;
        if (passwordInput) passwordInput!.text = "";
    }
}
