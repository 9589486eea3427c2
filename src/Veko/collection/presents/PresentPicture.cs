using Engine.Rendering;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The picture and name of a present, shared by the box's rows and the one-present notice.</summary>
public readonly record struct PresentPicture(string? coinSprite, string? pkpkSprite, string? attractionCoinSprite,
    string? attractionTicketSprite, string?[] materialSprites)
{
    /// <summary>The sprite of a present that is not a toy; null for a toy.</summary>
    public string? SpriteOf(UserPresent present) => present.type switch
    {
        UserPresent.Type.Coin => coinSprite,
        UserPresent.Type.Pkpk => pkpkSprite,
        UserPresent.Type.AttractionCoin => attractionCoinSprite,
        UserPresent.Type.AttractionTicket => attractionTicketSprite,
        >= UserPresent.Type.Wood and <= UserPresent.Type.Iron => (materialSprites ?? []).ElementAtOrDefault(present.GetMaterialIndex()),
        _ => null,
    };

    /// <summary>
    /// A toy: its name and icon from its bundle (a toy the table lacks shows the kind's name and no icon).
    /// Anything else: the kind, a blank and the amount with its unit in <paramref name="amountColor"/>; its sprite at once.
    /// </summary>
    public string Show(ImageAsync? loader, UserPresent present, string amountColor)
    {
        if (present.type == UserPresent.Type.Toy)
        {
            var toy = Toy.GetById(present.toy_id);
            if (loader)
            {
                if (toy is not null)
                {
                    var icon = toy.GetIconAssetInfo();
                    loader!.LoadAsync(icon[0], icon[1], new ColorF(1, 1, 1, 0), ColorF.White);
                }
                else ShowSprite(loader!, null);
            }
            return toy?.name ?? present.GetTypeName() ?? "";
        }
        if (loader) ShowSprite(loader!, SpriteOf(present));
        return present.GetTypeName() + " " + amountColor + present.GetAmountDisplay() + present.GetUnit() + "</color>";
    }

    // A named sprite replaces whatever the loader showed or was about to load.
    private static void ShowSprite(ImageAsync loader, string? sprite)
    {
        loader.beStartRoutine = false;
        loader.bundleName = loader.assetName = null;
        loader.sprite = null;
        var image = loader.image ?? loader.GetComponent<Engine.UI.Image>();
        if (image is null) return;
        image.sprite = null;
        image.spriteName = sprite;
        image.color = sprite is null ? new ColorF(1, 1, 1, 0) : ColorF.White;
    }
}
