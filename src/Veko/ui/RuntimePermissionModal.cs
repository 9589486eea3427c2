using Brennow.Plugins;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// Shown when a needed permission is refused: says so (the text's format takes the product name)
/// and its button opens the app's settings page, then quits.
/// </summary>
public sealed class RuntimePermissionModal : FadeModalBase
{
    public Text? text;
    public Button? button;

    /// <summary>Called by the modal service when the modal opens; the data is not used.</summary>
    public override void Setup(object? data)
    {
        if (text is not null) text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text.text ?? "", Application.productName);
        button?.onClick.AddListener(() =>
        {
            PermissionController.SettingDetail();
            Application.Quit();
        });
    }
}
