/*
 * Follows the removal of restoration locks from the text of a row to the chain of modals after a
 * removal. The world tests open the list, switch to the restoration tab, confirm a removal and
 * then let CloseModalsUntil close each modal of the chain, recording the order. Removing the last
 * lock also closes the list, which has to be opened again to show the second generation. Outcomes
 * are read from the list's cells, the server's record and the static GameContext, whose phase
 * tells when a removal is over.
 */
using Engine;
using Engine.UI;
using Veko.Service.API;
using Veko.UI;
using Button = Engine.UI.Button;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.ParkScreens;

[Collection(nameof(Protocol.BusCollection))]
public sealed class AreaRestoreTests
{
    /// <summary>
    /// The price is 1,000, so 999 coins fall one short and 1,000 are just enough. In the last case
    /// 5,000 coins do not help: the previous lock is still in place, and the row names that
    /// instead.
    /// </summary>
    public static TheoryData<bool, long, bool, string> Statuses => new()
    {
        { true, 999, false, "ハビトコインが足りません" },
        { true, 1000, true, "解除できます" },
        { false, 5000, false, "とびら2\nを解除してください" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_removable_row_says_what_stands_in_its_way(bool previousRemoved, long coin, bool live, string status)
    {
        var row = new AreaLockOrder(3, "とびら3", false, true, 1000, "とびら2", previousRemoved);
        Assert.Equal((live, status), AreaListRestoreInitializer.Status(row, coin));
    }

    private static string Status(AreaListModal list, long id) =>
        AreaWorld.Cell(list.scrollViewRestore, id).Find("Type2/Status")!.GetComponent<Text>()!.text ?? "";

    private static bool Live(AreaListModal list, long id) =>
        AreaWorld.Cell(list.scrollViewRestore, id).Find("Type2/Button")!.GetComponent<Button>()!.interactable;

    /// <summary>Closes each modal of <paramref name="paths"/> the chain opens, once, until <paramref name="done"/>; returns the paths closed.</summary>
    private static List<string> CloseModalsUntil(AreaWorld world, Func<bool> done, params string[] paths)
    {
        var closed = new List<string>();
        // Holds the modals themselves, not their paths, because a modal can stay in the store for
        // some frames after the close request and must not be closed a second time.
        var seen = new HashSet<object>();
        world.Host.RunUntil(() =>
        {
            foreach (var path in paths)
                if (Veko.Service.ModalService.instance!.store.TryGetValue(path, out var modal) && !seen.Contains(modal)
                    && (path != AreaListModal.RestoreCompleteModalPath || CloseShown(path)))
                {
                    seen.Add(modal);
                    closed.Add(path);
                    // The request names no modal, so one is sent per poll at most: returning false
                    // leaves the rest of the paths, and the question whether the chain is done, to
                    // a later poll.
                    Tellun.Publisher.Publish(ModalTopic.Request.Close);
                    return false;
                }
            return done();
        }, 30, "chain ended");
        return closed;
    }

    /// <summary>
    /// The restoration's completion modal is left open until its close button is active. The lookup
    /// needs the modal in the store, which the caller has checked just before.
    /// </summary>
    private static bool CloseShown(string path) =>
        ((AreaRestoreCompleteModal)Veko.Service.ModalService.instance!.store[path]).closeButtonObj!.activeSelf;

    [Fact]
    public async Task Removing_lock_3_after_1_and_2_makes_row_4_removable_and_lights_three_blocks()
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.Coin = 2500;
            p.RemovedLocks = [1, 2];
        });
        var list = world.OpenList();
        world.ShowRestoration(list);
        Assert.Equal(("解除できます", true), (Status(list, 3), Live(list, 3)));
        // Row 4 is held back by lock 3 and not by money, since the 2,500 coins would cover its
        // price; this is the state that the removal below must change.
        Assert.Equal(("とびら3\nを解除してください", false), (Status(list, 4), Live(list, 4)));
        // Scrolled so that the last removed lock stands on top.
        Assert.Equal(209f, list.scrollViewRestore!.GetComponent<ScrollRect>()!.content!.anchoredPosition.Y);
        Assert.True(AreaWorld.Cell(list.scrollViewRestore, 2).Find("Type1")!.gameObject.activeSelf);
        Assert.Equal("1,000", list.nextCostRestoreText!.text);

        AreaWorld.Cell(list.scrollViewRestore, 3).Find("Type2/Button")!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => world.IsOpen(AreaRestoreUnlockModal.Path), 5, "restore confirmation");
        var confirm = (AreaRestoreUnlockModal)Veko.Service.ModalService.instance!.store[AreaRestoreUnlockModal.Path];
        Assert.Equal("1,000", confirm.needCoinText!.text);
        Assert.Equal("<color=#f53f00>とびら3</color><color=#234368>を解除するよ</color>", confirm.lockNameText2!.text);
        world.Host.Advance(0.6);
        confirm.Unlock();
        // The phase is set in the call itself, before any frame runs, so the list is locked from
        // the tap on.
        Assert.Equal(GameContext.GP.AreaRestoreUnlockExecute, GameContext.gamePhase);
        world.Host.Advance(1.1);
        int closes = world.Log.Count(ModalTopic.Request.Close);
        confirm.CloseButtonSp();
        // An unchanged count shows that the close button asks for nothing while the removal is
        // being carried out.
        Assert.Equal(closes, world.Log.Count(ModalTopic.Request.Close));

        // The lock's restore challenge completes: its modal shows once, then the list is free again.
        var closed = CloseModalsUntil(world, () => GameContext.gamePhase == GameContext.GP.NotSet && !world.IsOpen(AreaRestoreUnlockModal.Path),
            AreaListModal.ChallengeCompleteModalPath);
        Assert.Equal([AreaListModal.ChallengeCompleteModalPath], closed);

        Assert.Equal([1L, 2L, 3L], world.Record.RemovedLocks);
        // One price of 1,000 is taken from 2,500, and the 1,500 left still cover row 4, which is
        // why it turns live below.
        Assert.Equal(1500, world.Record.Coin);
        Assert.True(AreaWorld.Cell(list.scrollViewRestore, 3).Find("Type1")!.gameObject.activeSelf);
        Assert.Equal(("解除できます", true), (Status(list, 4), Live(list, 4)));
        var lit = Enumerable.Range(0, 8).Count(i => list.restoreFlyingBlocksObj!.transform.Find("Block" + i)!.GetComponent<Image>()!.enabled);
        // Three removed locks light four blocks, 0 to 3, as the progress always stands one block
        // ahead until all eight are lit.
        Assert.Equal(4, lit);
        Assert.False(GameContext.areaListImmediatelyAfterUnlockAll);
        Assert.True(world.IsOpen("AreaListModal"));
    }

    [Fact]
    public async Task The_eighth_lock_plays_the_completion_chain_and_the_list_closes_to_reopen_in_generation_mode()
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.Coin = 1000;
            p.RemovedLocks = [1, 2, 3, 4, 5, 6, 7];
        });
        var list = world.OpenList();
        world.ShowRestoration(list);
        // With seven removed, the offset would be 6 × 209 = 1254 but stops at 1045, the end of the
        // list.
        Assert.Equal(1045f, list.scrollViewRestore!.GetComponent<ScrollRect>()!.content!.anchoredPosition.Y);
        // The log's length is kept so that only jingles played from the removal on are compared.
        int before = world.Log.Entries.Count;

        var row = list.listLock.Single(r => r.id == 8);
        list.UnlockRestoreConfirm(row);
        world.Host.RunUntil(() => world.IsOpen(AreaRestoreUnlockModal.Path), 5, "restore confirmation");
        world.Host.Advance(0.6);
        ((AreaRestoreUnlockModal)Veko.Service.ModalService.instance!.store[AreaRestoreUnlockModal.Path]).Unlock();

        // The chain ends only when the list itself has closed and the flag for the reopening is
        // set; both completion modals have to be closed on the way, the challenge's first.
        var closed = CloseModalsUntil(world, () => GameContext.areaListImmediatelyAfterUnlockAll && !world.IsOpen("AreaListModal"),
            AreaListModal.ChallengeCompleteModalPath, AreaListModal.RestoreCompleteModalPath);

        Assert.Equal([AreaListModal.ChallengeCompleteModalPath, AreaListModal.RestoreCompleteModalPath], closed);
        var jingles = world.Log.Entries.Skip(before).Where(e => e.Topic == "Audio.Request.SE.PlayJingleName").Select(e => e.Arg1).ToList();
        Assert.Equal([4, 21], jingles);
        Assert.True(GameContext.generation2ndRecovered);
        Assert.True(world.Record.Generation2nd);

        // The scene service turns the wrapper's way back to the park into a fresh list, guide voice off.
        GameContext.areaListStartRoVoiceOn = false;
        var again = world.OpenList();
        // The flag serves one reopening: the list opened just now has used it and cleared it.
        Assert.False(GameContext.areaListImmediatelyAfterUnlockAll);
        Assert.True(again.areaFilterGeneration2ndObj!.activeSelf);
        Assert.False(again.areaFilterRestoreAreaObj!.activeSelf);
        Assert.False(again.currentFilterIsGenerationX);
        Assert.False(again.scrollViewRestore!.activeSelf);
    }

    [Fact]
    public async Task Taps_on_the_removal_while_its_answer_is_out_send_no_second_removal_and_the_first_answer_runs_the_chain()
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.Coin = 2500;
            p.RemovedLocks = [1, 2];
        });
        var list = world.OpenList();
        world.ShowRestoration(list);
        // The removal is confirmed through the list's own method with its own row, so the list is
        // the one waiting for the answer and running the chain.
        list.UnlockRestoreConfirm(list.listLock.Single(r => r.id == 3));
        world.Host.RunUntil(() => world.IsOpen(AreaRestoreUnlockModal.Path), 5, "restore confirmation");
        var confirm = (AreaRestoreUnlockModal)Veko.Service.ModalService.instance!.store[AreaRestoreUnlockModal.Path];
        world.Host.Advance(0.6);
        bool held = false;
        world.Inner.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        confirm.Unlock();
        // Extra taps before this point could be stopped for other reasons; from here on the server
        // has the first request and only its answer is missing.
        world.Host.RunUntil(() => held, 10, "the held answer");
        for (int i = 0; i < 3; i++)
        {
            world.Host.Advance(1.1);
            confirm.Unlock();
        }
        world.Inner.Clock.Advance(TimeSpan.FromSeconds(10));

        // The common message is among the paths so that an error notice, if one appeared, would be
        // closed and recorded, and the comparison below would fail on it rather than time out.
        var closed = CloseModalsUntil(world, () => GameContext.gamePhase == GameContext.GP.NotSet && !world.IsOpen(AreaRestoreUnlockModal.Path),
            AreaListModal.ChallengeCompleteModalPath, "CommonMessageModal");
        Assert.Equal([AreaListModal.ChallengeCompleteModalPath], closed);
        Assert.Equal(1, world.Inner.Answered(nameof(UserGenerationLockUnlock)));
        Assert.Equal([1L, 2L, 3L], world.Record.RemovedLocks);
        // The client keeps one Pkpk total where the server keeps free and paid amounts, so the sum
        // shows that the late answer and its reward reached the client's cache.
        Assert.Equal(world.Record.PkpkFree + world.Record.PkpkPaid, DataCache.User!.pkpk);
    }
}
