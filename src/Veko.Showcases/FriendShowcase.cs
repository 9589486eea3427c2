using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// The friend screens: the player logs in, the in-process server gives them a few friends (met, new,
/// not met yet) and a friend staying in the park, and the game counts the second generation as restored.
/// </summary>
public abstract class FriendShowcase : FlowShowcase
{
    public const long Panda = 10001001, Lion = 10001002, Capybara = 10002001, Penguin = 10002002, WhiteTiger = 10003001, Elephant = 10004001;

    public sealed override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        yield return new WaitRealSeconds(0.5f);
        Seed(MetFriends(ServerNow));
        GameContext.generation2ndRecovered = true;
        // The guide's first-visit talk would cover the screens.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitFriendArchive, 1);
        bool known = false;
        ApiUtil.Request<UserFriendApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid }, _ => known = true);
        while (!known) yield return null;
        yield return WithFriends(runner);
    }

    /// <summary>The steps once the game knows the friends.</summary>
    protected abstract IEnumerator WithFriends(Behaviour runner);

    /// <summary>What the park's arrivals would have given the player by <paramref name="now"/>: four friends, and the panda staying on the first rest.</summary>
    public static PlayerSeed MetFriends(long now)
    {
        var panda = new PlayerFriend { FriendId = Panda, Level = 12, Exp = 740, TotalAppeared = 14, Newable = true, MotionExtendIds = [2] };
        panda.ToyAppearances[1] = 6;
        panda.ToyAppearances[2] = 6;
        panda.ToyAppearances[3] = 2;
        return new PlayerSeed()
            .Friends(
                panda,
                new PlayerFriend { FriendId = Lion, Level = 3, Exp = 45, TotalAppeared = 4, Newable = false },
                new PlayerFriend { FriendId = Elephant, Level = 20, Exp = 1900, TotalAppeared = 30, Newable = false },
                new PlayerFriend { FriendId = Capybara, TotalAppeared = 0, Newable = false })
            .CoinsAtLeast(1000)
            .ToyOnRest(1, 1, new PlayerSpot { SpotNo = 1, FriendId = Panda, VisibleEnd = now + 600 });
    }

    /// <summary>Opens the friends archive from the park, as its button would.</summary>
    protected static IEnumerator OpenArchive(Behaviour runner)
    {
        runner.Publish("Scene.Request.Change", Scene.FriendList);
        while (Opened<FriendsArchiveModal>(Modal.FriendsArchive) is not { modalOn: true } || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(1.5f);
        Shown("friends shown");
    }
}
