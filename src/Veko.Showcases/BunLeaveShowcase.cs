using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"bun-leave": a bun given, and the friends that came stay only a few seconds, so their leave is seen.</summary>
public sealed class BunLeaveShowcase : BunParkShowcase
{
    private const int StaySeconds = 6;
    private readonly List<long> arrived = new();

    public override string Name => "bun-leave";
    public override string Description => "a bun given, and the friends that came stay only a few seconds, so their leave is seen";

    protected override IEnumerator InPark(Behaviour runner)
    {
        GiveBun(runner);
        runner.Subscribe<Veko.Service.API.Model.TavomanCastResult?>(Veko.Main.FriendAppearCheckServiceInstance.ResultTopic,
            r => arrived.AddRange(r?.friend_appear.Select(f => f.friend_id) ?? []));
        runner.Subscribe(Veko.Main.TavomanCastResultProcessor.ResultEndTopic, LeaveSoon);
        yield break;
    }

    /// <summary>
    /// The friends that just came leave again: those on screen a few seconds from now by their own timer, those not
    /// shown at once through the park's leave queue; no more arrivals hold them back.
    /// </summary>
    private void LeaveSoon()
    {
        Seed(new Veko.LocalServer.State.PlayerSeed().NoArrivalsDue());
        var shown = Engine.SceneManagement.SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Veko.Main.FriendController>()).ToList();
        foreach (long id in arrived.Distinct())
        {
            if (shown.Any(f => f.friendId == id))
            {
                Publisher.Publish(Veko.Main.FriendController.UpdateLeaveAtTopic, id, DataCache.ServerNowDate().AddSeconds(StaySeconds));
                continue;
            }
            var leaving = new GameObject("LeavingFriend" + id).AddComponent<Veko.Main.FriendController>();
            (leaving.friendId, leaving.friendLeaveAt) = ((int)id, DateTime.MaxValue);
            Publisher.Publish(Veko.Main.MainSceneController.FriendLeaveTopic, leaving);
        }
        Shown($"the friends leave ({arrived.Count}, {shown.Count} shown)");
        arrived.Clear();
    }
}
