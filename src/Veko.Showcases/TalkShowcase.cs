using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "talks": the player logs in, the in-process server gives them the published conversations (the first
/// already seen, the others new), the game counts the second generation as restored, and the archive
/// scene opens as from the park; its rows play a conversation by taps.
/// </summary>
public sealed class TalkShowcase : FlowShowcase
{
    public override string Name => "talks";
    public override string Description => "the conversation archive over the conversations given; its rows play one by taps";

    public override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        yield return new WaitRealSeconds(0.5f);
        long now = ServerNow;
        var talks = Master.FriendTalk.PublishedList
            .Select((t, i) => new PlayerFriendTalk { TalkId = t.id, Newable = i > 0, Created = now - 3600 + i * 60 })
            .ToList();
        Seed(new PlayerSeed().Talks(talks));
        // The same conversations in the game's cache, as the next login would bring them.
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user_friend_talks"] = talks.ToDictionary(t => t.TalkId, t => new Veko.Service.API.Model.UserFriendTalk(
                new Dictionary<string, object?> { ["id"] = t.TalkId, ["newable"] = t.Newable, ["created"] = t.Created })),
        }, null);
        // The guide's first-visit talk would cover the archive.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitWumoTalk, 1);
        // Both generations' friends, as for a player who has restored the second one.
        GameContext.generation2ndRecovered = true;
        GameContext.sceneAfterWumoTalk = Scene.Main;
        RestartModals();
        runner.Publish("Scene.Request.Change", Scene.WumoTalkList);
        while (Opened<Veko.Collection.WumoTalkArchiveModal>(Modal.WumoTalkArchive) is not { view2Obj: not null, createView2Working: false } || ModalService.instance!.triggered) yield return null;
        yield return new WaitRealSeconds(1f);
        Shown("talks shown");
    }
}
