using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// Builds the toys the player has placed on the rests of the shown area at park start, and a single
/// toy when one is placed later. In the first-run tutorial it first puts toy 7 on rest 1 of area 1.
/// </summary>
public static class AreaToyFactory
{
    public const string FinishedTopic = "Main.Notice.AreaToyDrawFinished";
    public const long TutorialToyId = 7;
    /// <summary>The scale of toys and friends on the area.</summary>
    public static readonly Vector3 ToyScale = Veko.UI.ToyFriendScale.data;

    public static IEnumerator Build()
    {
        if (!GameContext.CheckTutorialIsEnd())
        {
            yield return ApiUtil.RequestAsync<UserToyPut>(new Dictionary<string, object?>
            {
                ["playerid"] = DataCache.User?.playerid ?? 0,
                ["area_id"] = 1L,
                ["area_rest_no"] = 1L,
                ["toy_id"] = TutorialToyId,
            }, null);
        }
        else
        {
            yield return null;
        }

        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        Transform? toys = GameObject.Find(AreaBackgroundFactory.AreaObjectName + "/Toys")?.transform;
        if (toys is not null && DataCache.UserAreaDict.TryGetValue(areaId, out var area))
            foreach (var rest in area.area_rests)
            {
                if (!rest.HasToy()) continue;
                Transform? restObj = toys.Find(rest.rest_no.ToString(CultureInfo.InvariantCulture));
                if (restObj is null) continue;
                yield return InstantiateToy(rest.toy_id, rest.rest_no, restObj);
            }
        Publisher.Publish(FinishedTopic);
    }

    /// <summary>Builds toy <paramref name="toyId"/> under the rest object; nothing when its picture does not load.</summary>
    public static IEnumerator InstantiateToy(long toyId, long restNo, Transform toyTrans)
    {
        ToyEntity? toy = Toy.GetById(toyId);
        if (toy is null) yield break;
        string[] info = toy.GetObjectAssetInfo();
        GameObject? template = null;
        yield return AreaBackgroundFactory.Load(info[0], info[1], typeof(GameObject), a => template = a as GameObject);
        if (template is null || !toyTrans) yield break;

        GameObject obj = Engine.Object.Instantiate(template, toyTrans);
        obj.name = template.name;
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        var controller = obj.AddComponent<ToyController>();
        controller.areaRestEntity = AreaRest.GetByPK((int)areaId, (int)restNo);
        controller.toy_id = toyId;
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localScale = ToyScale;
        // All sprites of a toy share one order, as a sorting group would give them.
        int order = AdjustDrawOrder.GetSortingOrderByPosY(Camera.main?.WorldToScreenPoint(obj.transform.position).Y ?? 0);
        foreach (var sprite in obj.GetComponentsInChildren<SpriteRenderer>(true)) sprite.sortingOrder = order;
    }
}
