using System.Collections;
using Engine;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

/// <summary>
/// The park's side of the developer's forced appearances: a fixed friend, or the friends of one
/// conversation one after another, asked of the server as quick appearances and presented like a
/// bun's result. Nothing happens while no toy stands in the current area. Debug builds only.
/// </summary>
public sealed class DebugParkFriendAppear : Behaviour
{
    public const string TalkFriendsTopic = "Main.Request.DebugWumoTalkFriendAppear";
    public const float TalkFriendIntervalSeconds = 20f;

    protected override void Start()
    {
        this.Subscribe(Veko.UI.DebugMenuFriendAppearModal.FixedAppearTopic, () => StartRoutine(Appear([GameContext.debugInfoFriendAppearFriendId], waitForResults: false)));
        this.Subscribe<FriendTalkFriendEntity[]>(TalkFriendsTopic, rows => StartRoutine(Appear(rows.Select(r => (long)r.friend_id).ToList(), waitForResults: true)));
    }

    private IEnumerator Appear(List<long> friendIds, bool waitForResults)
    {
        yield return WaitIdle(waitForResults);
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area) || !area.area_rests.Any(r => r.HasToy())) yield break;
        this.Publish(Veko.UI.NeighbourTopics.HideUI);
        for (int i = 0; i < friendIds.Count; i++)
        {
            if (i > 0)
            {
                yield return new WaitRealSeconds(TalkFriendIntervalSeconds);
                yield return WaitIdle(waitForResults: true);
            }
            yield return ApiUtil.RequestAsync<Veko.Service.API.Area>(new Dictionary<string, object?>
            {
                ["area_id"] = areaId,
                ["quick_appear"] = true,
                ["friend_id"] = friendIds[i],
                ["playerid"] = DataCache.User?.playerid ?? 0,
            }, answer => this.Publish("Main.Notice.TavomanCastResult", answer.GetTavomanCastResult()));
        }
    }

    private static IEnumerator WaitIdle(bool waitForResults)
    {
        while (ModalService.instance is { } modals && modals.store.Count > 0 || waitForResults && GameContext.tavomanCastResultProcessNow)
            yield return null;
    }
}
