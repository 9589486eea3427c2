using System.Globalization;
using Engine;
using Engine.Rendering;
using Veko.LocalServer.Arrivals;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>
/// The toys of the park stand where the server keeps them: once the park is quiet after its placement changed (a toy
/// put, taken off or changed) or after a start, every rest of the shown area the server holds a toy on shows that toy's
/// object, drawn, and a rest it holds none on shows no toy.
/// </summary>
internal sealed partial class RobotWatch
{
    // The placement last held to the park, and the run of the client it was held in.
    private string checkedPlacement = "";
    private int checkedInRun = -1;

    private void CheckPlacedToys()
    {
        var p = Stored;
        long areaId = p.LastAccessedAreaId;
        var rests = p.Rests.Where(r => r.AreaId == areaId).OrderBy(r => r.RestNo).ToList();
        string placement = areaId + ":" + string.Join(",", rests.Select(r => r.RestNo + "=" + r.ToyId));
        if (placement == checkedPlacement && robot.Restarts == checkedInRun) return;
        if (DataCache.User?.last_accessed_area_id != areaId) return;
        Look("toys");
        if (robot.Restarts == checkedInRun && checkedPlacement.StartsWith(areaId + ":", StringComparison.Ordinal)) robot.Roads.Count("toys-placed-held");
        (checkedPlacement, checkedInRun) = (placement, robot.Restarts);
        var toys = GameObject.Find(AreaBackgroundFactory.AreaObjectName + "/Toys")?.transform
            ?? throw robot.Fail($"the park of area {areaId} draws no toys' rests, the server holds [{placement}]");
        foreach (var rest in rests)
        {
            var restObj = toys.Find(rest.RestNo.ToString(CultureInfo.InvariantCulture));
            var drawn = restObj is null ? [] : Enumerable.Range(0, restObj.childCount).Select(restObj.GetChild)
                .Select(t => t.GetComponent<ToyController>()).Where(c => c is not null && c.gameObject.activeInHierarchy).ToList();
            if (rest.ToyId == 0)
            {
                if (drawn.Count > 0) throw robot.Fail($"rest {rest.RestNo} of area {areaId} shows toy {drawn[0]!.toy_id}, the server holds no toy on it");
                continue;
            }
            if (restObj is null) throw robot.Fail($"the park of area {areaId} has no rest {rest.RestNo}, where the server holds toy {rest.ToyId}");
            if (drawn.Count != 1 || drawn[0]!.toy_id != rest.ToyId)
                throw robot.Fail($"rest {rest.RestNo} of area {areaId} shows toys [{string.Join(",", drawn.Select(c => c!.toy_id))}], the server holds toy {rest.ToyId} on it");
            var toy = drawn[0]!;
            if (HiddenByAFriend(rest)) continue;
            var view = toy.transform.Find("View");
            if (view is null || !view.gameObject.activeInHierarchy || !view.gameObject.GetComponentsInChildren<SpriteRenderer>().Any(s => s.enabled && s.texture is not null && s.color.A > 0))
                throw robot.Fail($"toy {rest.ToyId} on rest {rest.RestNo} of area {areaId} is not drawn (its view is hidden or empty)");
        }
    }

    // A friend staying in an extended motion that hides its toy hides the toy's view meanwhile.
    private bool HiddenByAFriend(Veko.LocalServer.State.PlayerRest rest)
    {
        long now = robot.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        return rest.Spots.Any(s => s.FriendId != 0 && s.VisibleEnd > now && s.MotionKind == FriendArrivals.ExtendedMotionKind
            && Master.FriendMotionExtend.GetById((int)s.MotionExtendId) is { toy_visible: false });
    }
}
