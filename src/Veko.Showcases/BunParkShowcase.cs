using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// The bun showcases: the player logs in, a ball is put on the park's first rest with its spot free and no
/// arrivals due, and the park is entered again; friends come only from what the showcase does next.
/// </summary>
public abstract class BunParkShowcase : FlowShowcase
{
    public sealed override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        // The ball (one spot) on the first rest, beside the starting park's toy.
        Seed(new Veko.LocalServer.State.PlayerSeed()
            .ToyOnRest(1, 1, new Veko.LocalServer.State.PlayerSpot { SpotNo = 1 })
            .SpotsFree()
            .NoArrivalsDue());
        int entered = 0;
        runner.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => entered++);
        runner.Subscribe<Veko.Service.API.Model.TavomanCastResult?>(Veko.Main.FriendAppearCheckServiceInstance.ResultTopic,
            r => Shown($"bun friend arriving ({r?.friend_appear_count ?? 0})"));
        runner.Publish("Scene.Request.Change", Scene.Main);
        while (entered == 0) yield return null;
        yield return new WaitRealSeconds(0.5f);
        yield return InPark(runner);
    }

    /// <summary>The steps once the park with the ball is up.</summary>
    protected abstract IEnumerator InPark(Behaviour runner);

    /// <summary>Taps the park's bun button, as a player would, until <paramref name="done"/>.</summary>
    protected static IEnumerator TapBunButtonUntil(Func<bool> done)
    {
        // The park of a player met this session may not have asked for its area yet: the showcase asks, so the button sees the toys.
        var user = DataCache.User!;
        yield return ApiUtil.RequestAsync<Area>(new Dictionary<string, object?> { ["playerid"] = user.playerid, ["area_id"] = user.last_accessed_area_id }, null);
        // The modal service drops a request while it is busy: the button is tapped again until it is done.
        var button = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/TavomanButton")!.GetComponent<Engine.UI.Button>()!;
        while (!done())
        {
            if (GameContext.CheckGamePhaseScreenTapOk() && !ModalService.instance!.triggered && GameContext.GetModalStackPeek() is null) button.onClick.Invoke();
            yield return new WaitRealSeconds(1f);
        }
    }

    /// <summary>A bun given as the bun selection would: the free one while it may be given, else a red one paid in pkpk.</summary>
    protected static void GiveBun(Behaviour runner)
    {
        bool blue = DataCache.User?.CanUseTavomanBlue() ?? true;
        runner.Publish(Veko.Main.MainSceneController.TavomanDistributeTopic, blue ? Veko.Main.TavomanDistributeType.Free : Veko.Main.TavomanDistributeType.Pkpk);
        Shown("bun given");
    }
}
