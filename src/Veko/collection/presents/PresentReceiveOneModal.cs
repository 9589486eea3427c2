using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The notice after receiving one present: its picture, and its name with the amount in red.</summary>
public sealed class PresentReceiveOneModal : FadeModalBase
{
    public UserPresent? data;
    public ImageAsync? loader;
    public string? coinSprite, pkpkSprite, attractionCoinSprite, attractionTicketSprite;
    public Text? nameText;
    public string?[] materialSprites = new string?[5];

    public override void Setup(object? data)
    {
        if (data is not UserPresent present) return;
        this.data = present;
        var picture = new PresentPicture(coinSprite, pkpkSprite, attractionCoinSprite, attractionTicketSprite, materialSprites);
        string name = picture.Show(loader, present, CommonString.Red);
        if (nameText) nameText!.text = name;
    }
}
