/*
 * Requests the player's pull history and shows either the rows or the empty notice. Setup sends
 * the request and ApiResponse handles the answer, passing the rows to the list initializer, which
 * hands each one to a GachaHistoryCell.
 */
using System.Collections;
using Engine;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The player's past pulls as the server lists them; "none" when there are none.</summary>
public sealed class GachaHistoryModal : FadeModalBase
{
    public GachaHistoryListInitializer? listInitializer;
    public VekoRecycleScroll? infiniteScroll;
    public GameObject? scrollView;
    public GameObject? noneHository;

    protected override void Awake()
    {
        scrollView ??= transform.Find("Panel/ScrollView")?.gameObject;
        noneHository ??= transform.Find("Panel/None")?.gameObject;
        listInitializer ??= transform.Find("Panel/ScrollView/Content")?.GetComponent<GachaHistoryListInitializer>();
        infiniteScroll ??= transform.Find("Panel/ScrollView/Content")?.GetComponent<VekoRecycleScroll>();
        // Hidden until an answer arrives, so the player is not told there are no pulls while the
        // request is still running.
        if (noneHository) noneHository!.SetActive(false);
    }

    public override void Setup(object? data) =>
        ApiUtil.Request<UserGachaHistory>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, ApiResponse);

    public void ApiResponse(ResponseParser parser)
    {
        // A missing key, a value that is not a list and an empty list all fall through to the
        // notice below.
        if (parser.models.TryGetValue("user_gacha_history", out var value) && value is IList { Count: > 0 } rows)
        {
            listInitializer?.SetupDataList(rows);
            if (scrollView) scrollView!.SetActive(true);
            // Reload is called only when the scroll already has cells to refill.
            if (infiniteScroll && infiniteScroll!.cells.Count > 0) infiniteScroll.Reload();
            return;
        }
        if (noneHository) noneHository!.SetActive(true);
    }
}
