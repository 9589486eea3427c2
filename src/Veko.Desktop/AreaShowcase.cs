using System.Collections;
using Engine;
using Tellun;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Desktop;

/// <summary>
/// The area screens of the flow showcase: the player logs in, the in-process server gives them the
/// lake area beside the forest and coins for another unlock and the first generation lock, and
/// "area-list" shows the park with its area button, which opens the area list.
/// </summary>
public static class AreaShowcase
{
    public static readonly IReadOnlyList<string> Names = ["area-list"];
    public const long LakeArea = 2;
    public const long Coins = 6789;

    public static IEnumerator Run(Behaviour owner)
    {
        bool initialized = false;
        owner.Subscribe("Main.Notice.Initialized", () => initialized = true);
        var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
        title.skipOpeningMovie = true;
        title.OnTap();
        while (!initialized) yield return null;
        long playerId = DataCache.User!.playerid;
        FlowShowcase.LocalServer?.Players.Update(playerId, p =>
        {
            if (!p.Areas.Contains(LakeArea)) p.Areas.Add(LakeArea);
            p.Coin = Math.Max(p.Coin, Coins);
        });
        bool refreshed = false;
        ApiUtil.Request<Area>(new Dictionary<string, object?> { ["playerid"] = playerId, ["area_id"] = DataCache.User.last_accessed_area_id }, _ => refreshed = true);
        while (!refreshed) yield return null;
        yield return new WaitRealSeconds(0.5f);
        Console.WriteLine("[showcase] area-list park shown");
    }
}
