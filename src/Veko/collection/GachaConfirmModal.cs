/*
 * Shows what a pull on the current printer costs and enables the pull button only if
 * GachaHolding.CanPay allows it. Awake finds the layout parts and binds the button; Start then
 * reads the printer from GameContext.currentGachaId and its cost item from the inventory table,
 * and fills the parts from them.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>Names the current printer's cost and starts the pull; the pull button needs enough of the cost item.</summary>
public sealed class GachaConfirmModal : GachaPullModalBase
{
    public Text? explainText;
    public GameObject? priceYushoTextObj;
    public Text? priceText;
    public Image? priceImage;
    /// <summary>Cost icon picture names by inventory id.</summary>
    public string[] spriteInventory = [];
    public Button? gachaButton;
    public GachaEntity? ge;
    public InventoryEntity? ie;

    protected override void Awake()
    {
        explainText ??= transform.Find("Panel/Explain")?.GetComponent<Text>();
        priceYushoTextObj ??= transform.Find("Panel/Price/Yusho")?.gameObject;
        priceText ??= transform.Find("Panel/Price/Text")?.GetComponent<Text>();
        priceImage ??= transform.Find("Panel/Price/Image")?.GetComponent<Image>();
        gachaButton ??= transform.Find("Panel/GachaButton")?.GetComponent<Button>();
        gachaButton?.onClick.AddListener(GachaExecute);
    }

    protected override void Start()
    {
        buttonTimer = 0;
        ge = Master.Gacha.GetGachaEntityFromId(GameContext.currentGachaId);
        ie = ge is null ? null : Inventory.GetById(ge.inventory_id);
        if (explainText) explainText!.text = CommonString.Red + (ie?.name ?? "") + "</color>を使って\n" + CommonString.Red + "あそびどうぐ</color>をつくります";
        if (priceText) priceText!.text = (ge?.inventory_count ?? 0).ToString(CultureInfo.InvariantCulture) + "こ";
        // The inventory id is used directly as the array index: with four names, id 3 takes the
        // last one, while id 4 leaves the layout's own picture in place.
        if (priceImage && ge is not null && ge.inventory_id >= 0 && ge.inventory_id < spriteInventory.Length)
        {
            priceImage!.sprite = null;
            priceImage.spriteName = spriteInventory[ge.inventory_id];
        }
        if (priceYushoTextObj) priceYushoTextObj!.SetActive(ge?.inventory_id == (int)InventoryID.PkpkPaid);
        // Holding exactly the price is enough. CanPay also returns true for an unknown printer or
        // a cost item whose balance it does not look up.
        if (gachaButton) gachaButton!.interactable = GachaHolding.CanPay(ge, DataCache.User);
    }
}
