using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>One history row: the toy and how many, the printer's name and when.</summary>
public sealed class GachaHistoryCell : Behaviour
{
    public ImageAsync? imageAsync;
    public Text? itemName;
    public Text? gachaName;
    public Text? createdAt;

    protected override void Awake()
    {
        imageAsync ??= transform.Find("Icon")?.GetComponent<ImageAsync>();
        itemName ??= transform.Find("ItemName")?.GetComponent<Text>();
        gachaName ??= transform.Find("GachaName")?.GetComponent<Text>();
        createdAt ??= transform.Find("CreatedAt")?.GetComponent<Text>();
    }

    public void Setup(IDictionary<string, object?> row)
    {
        Awake();
        var history = new UserInventoryHistory(row);
        var toy = history.GetToy();
        long count = history.toy_count == 0 ? 1 : history.toy_count;
        // A toy missing from the table still shows its row, without a name or picture.
        if (itemName) itemName!.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}こ", toy?.name ?? "", count);
        if (gachaName) gachaName!.text = history.gacha_name ?? "";
        if (createdAt) createdAt!.text = history.created.ToString("yyyy-MM-dd H:mm:ss", CultureInfo.InvariantCulture);
        if (toy is not null && imageAsync)
        {
            var icon = toy.GetIconAssetInfo();
            imageAsync!.LoadAsync(icon[0], icon[1]);
        }
    }
}
