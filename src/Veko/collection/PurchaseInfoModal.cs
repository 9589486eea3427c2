using Veko.Service.API;
using Engine.UI;

namespace Veko.UI;

/// <summary>How much of the premium currency the player holds as free and as paid currency.</summary>
public sealed class PurchaseInfoModal : FadeModalBase
{
    public override void Setup(object? data)
    {
        var user = DataCache.User;
        if (transform.Find("Panel/PikaPika/Free Counts")?.GetComponent<Text>() is { } free) free.text = user?.PkPkFreeDisplay() ?? "0";
        if (transform.Find("Panel/PikaPika/Purchased Counts")?.GetComponent<Text>() is { } paid) paid.text = user?.PkPkPaidDisplay() ?? "0";
    }
}
