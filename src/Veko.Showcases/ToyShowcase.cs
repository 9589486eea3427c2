using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// The toy screens: the player logs in with a few toys and materials given on the in-process server, and
/// the toy list scene opens as the park's button would.
/// </summary>
public abstract class ToyShowcase : FlowShowcase
{
    public sealed override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        yield return new WaitRealSeconds(0.5f);
        Seed(new PlayerSeed()
            .Toys(new Dictionary<long, long> { [1] = 3, [2] = 1, [3] = 2, [9] = 1 }, 2, 9)
            .Materials(12, 6, 4, 3, 5)
            .AttractionCoin(20)
            .Friends(
                new PlayerFriend { FriendId = 10001001, ToyAppearances = new() { [2] = 9 } },
                new PlayerFriend { FriendId = 10002002, ToyAppearances = new() { [2] = 5 } },
                new PlayerFriend { FriendId = 10003001, ToyAppearances = new() { [2] = 5 } },
                new PlayerFriend { FriendId = 10001002, ToyAppearances = new() { [2] = 2 } }));
        bool refreshed = false;
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid }, _ => refreshed = true);
        while (!refreshed) yield return null;
        // The list's first-visit guide has been seen: the screenshots show the list itself.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitToyArchive, 1);
        yield return WithToys(runner);
        Shown($"{Name} shown");
    }

    /// <summary>The steps once the player holds the toys, up to the screen shown.</summary>
    protected abstract IEnumerator WithToys(Behaviour runner);

    /// <summary>Opens the toy archive as the park's button would.</summary>
    protected static IEnumerator OpenArchive(Behaviour runner)
    {
        runner.Publish("Scene.Request.Change", Scene.ToyList);
        yield return WaitOpened<ToyArchiveModal>(Modal.ToyArchive);
        yield return new WaitRealSeconds(0.6f);
    }

    /// <summary>Opens the archive in the mode named <paramref name="mode"/> and taps the tile of <paramref name="toyId"/>.</summary>
    protected static IEnumerator TapTile(Behaviour runner, string mode, long toyId)
    {
        yield return OpenArchive(runner);
        var archive = Opened<ToyArchiveModal>(Modal.ToyArchive)!;
        archive.modeFilter!.transform.Find(mode)!.GetComponent<Toggle>()!.isOn = true;
        yield return new WaitRealSeconds(0.6f);
        var tile = archive.scrollView!.GetComponentsInChildren<ToyArchiveTile>().First(t => t.data?.masterToy.id == toyId);
        tile.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>The sheet of the toy being crafted (toy 2), opened from the craft mode.</summary>
    protected static IEnumerator OpenSheet(Behaviour runner)
    {
        yield return TapTile(runner, "Build", 2);
        yield return WaitOpened<ToyDetailModal>(Modal.ToyDetail);
        yield return new WaitRealSeconds(0.8f);
    }
}
