/*
 * Shows whether the current player's account is linked and gives the tap the opposite action.
 * Awake makes sure the session manager exists, and SetButton reads the login state to pick label,
 * picture and listener together. Login and Logout both get Refresh as their completion callback,
 * so the button redraws itself after either.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Veko.Service;

/// <summary>Links or unlinks the social-network account, showing which of the two a tap does.</summary>
public sealed class TwitterCollaborationButton : Behaviour
{
    public const string TextCollabo = "Twitter連携";
    public const string TextCollaboOut = "Twitter連携解除";

    public Text? text;
    public Texture? spriteCollabo;
    public Texture? spriteCollaboOut;
    public string textCollabo = TextCollabo;
    public string textCollaboOut = TextCollaboOut;
    public Button? button;
    public Image? image;

    protected override void Awake()
    {
        TwitterSessionManager.Initialize();
        button = GetComponent<Button>();
        image = GetComponent<Image>();
    }

    protected override void Start() => SetButton();

    public void SetButton()
    {
        bool loggedIn = TwitterSessionManager.IsLogin();
        if (text) text!.text = loggedIn ? textCollaboOut : textCollabo;
        if (image) image!.sprite = loggedIn ? spriteCollaboOut : spriteCollabo;
        if (!button) return;
        // Clearing first keeps a single listener; otherwise a tap after a login would run login
        // and logout.
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(loggedIn ? TwitterLogout : TwitterLogin);
    }

    public void TwitterLogin() => TwitterSessionManager.Login(Refresh, null);

    public void TwitterLogout() => TwitterSessionManager.Logout(Refresh);

    private void Refresh()
    {
        // The manager survives scene changes, so a login may complete after this button is
        // destroyed.
        if (!this) return;
        button?.onClick.RemoveAllListeners();
        SetButton();
    }
}
