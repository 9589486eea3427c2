/*
 * Answers taps on the list's rows and plays the sequences that follow an unlock. The tap methods
 * share buttonTimer and open a confirmation above the list with the id or row as payload.
 * OnUnlockArea redraws the list, closes the confirmation and offers the move to the new area.
 * OnUnlockRestore redraws the locks, then walks through the completed challenges one at a time,
 * and may leave for a talk scene or close the list. Its waits rely on flags being cleared before
 * the request that leads to them.
 */
using System.Collections;
using Engine;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Service.Topic;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

// The rows' taps and what follows an area unlock or a lock removal.
public sealed partial class AreaListModal
{
    public const string ChallengeCompleteModalPath = "ChallengeCompleteModal";
    public const string RestoreCompleteModalPath = "AreaRestoreCompleteModal";

    public void SwitchArea(long id)
    {
        if (buttonTimer > 0 || UnlockRunning) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        this.Publish(AudioTopic.Request.Voice.AreaName, (int)id);
        this.Publish(ModalTopic.Request.OpenToOverlap, AreaChangeModal.Path, (object?)id);
    }

    public void UnlockOtherAreaConfirm(long id)
    {
        // The timer stops double taps, while the phase check refuses a new confirmation for as
        // long as an unlock is being executed.
        if (buttonTimer > 0 || GameContext.gamePhase == GameContext.GP.AreaOtherUnlockExecute) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        this.Publish(ModalTopic.Request.OpenToOverlap, AreaOtherUnlockModal.Path, (object?)id);
    }

    public void UnlockRestoreConfirm(AreaLockOrder row)
    {
        if (buttonTimer > 0 || GameContext.gamePhase == GameContext.GP.AreaRestoreUnlockExecute) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        this.Publish(ModalTopic.Request.OpenToOverlap, AreaRestoreUnlockModal.Path, (object?)row);
    }

    private IEnumerator OnUnlockArea(long areaId)
    {
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        // The rows are those of the list the area sits in; the cost box is told the area's own
        // generation, so an area of neither list leaves both lists' room as it is.
        int areaGeneration = Master.Area.GetById(areaId)?.generation_id ?? 0;
        // An area that is not found has generation 0: the rows then come from the generation X
        // list, while UpdateAreaNextCost still receives 0.
        bool second = areaGeneration == GameContext.IdGeneration2nd;
        var rows = GetAreaViewOrderList(second ? GameContext.IdGeneration2nd : GameContext.IdGenerationX);
        this.Publish(DrawAreaListUpdate, rows);
        Hand(second ? initializerGeneration2nd : initializerGenerationX, rows);
        UpdateAreaNextCost(rows, areaGeneration);
        if (!Restored) this.Publish(DrawLockListUpdate, listLock);
        yield return CloseTopModal();
        yield return new WaitSeconds(0.3f);
        this.Publish(ModalTopic.Request.OpenToOverlap, AreaChangeModal.Path, (object?)areaId);
        yield return new WaitSeconds(0.8f);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    /// <summary>
    /// Expects removedRow to match a row of listLock by id; the list's own row is changed, not the
    /// one passed in. A null castResult just means no challenge was completed.
    /// </summary>
    private IEnumerator OnUnlockRestore(AreaLockOrder removedRow, TavomanCastResult? castResult)
    {
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        int n = listLock.Count, removed = 0;
        foreach (var row in listLock)
        {
            if (row.id == removedRow.id)
            {
                row.unlocked = true;
                row.buttonAction = null;
                // Relies on ids running from 1 to n. With five locks, removing 3 marks row 4 as
                // next in line, while removing 5 has no successor to mark.
                if (row.id < n && listLock.FirstOrDefault(r => r.id == row.id + 1) is { } next) next.previousUnlocked = true;
            }
            // Counted after the flag is set above, so the lock just removed is included.
            if (row.unlocked) removed++;
        }
        this.Publish(DrawLockListUpdate, listLock);
        UpdateRestoreAreaNextCost(listLock);
        SetupRestoreProgress(removed);
        Hand(initializerRestore, listLock);
        yield return null;

        RestartUpdateAreaList();
        yield return CloseTopModal();
        yield return null;

        bool closeDisabled = false;
        foreach (var complete in castResult?.challenge_complete ?? [])
        {
            this.Publish(AudioTopic.Request.SE.PlayJingleName, 4);
            // Must be cleared before the request: clearing it afterwards could wipe a finish
            // signalled during Publish, and the wait below would not end.
            pkpkUpdateFinished = false;
            this.Publish(CounterTopics.PkpkUpdate, true);
            while (!pkpkUpdateFinished) yield return null;

            // With two completed challenges, the name left by the first modal would otherwise end
            // the second wait at once.
            closedModalName = null;
            if (buttonCloseButtonSp) buttonCloseButtonSp!.interactable = false;
            closeDisabled = true;
            this.Publish(ModalTopic.Request.OpenToOverlap, ChallengeCompleteModalPath, (object?)complete);
            while (closedModalName != ChallengeCompleteModalPath) yield return null;

            // True only when the last lock is gone, since removed covers all unlocked rows; the
            // restore modal then follows the challenge modal.
            if (removed == MaxNumOfLocks)
            {
                yield return new WaitSeconds(0.5f);
                closedModalName = null;
                this.Publish(AudioTopic.Request.SE.PlayJingleName, 21);
                this.Publish(ModalTopic.Request.OpenToOverlap, RestoreCompleteModalPath, (object?)null);
                while (closedModalName != RestoreCompleteModalPath) yield return null;
            }

            // Ids of 0 or less are passed over, so [0, 7] gives 7, and a list without a positive
            // id gives 0 and no talk.
            int talkId = GameContext.wumoTalkWatchNowList.FirstOrDefault(id => id > 0);
            if (talkId > 0)
            {
                buttonTimer = 1;
                if (FriendTalk.GetById(talkId) is { } talk) GameContext.wumoTalkScenarioQueue.Enqueue(talk);
                GameContext.wumoTalkWatchNowList.Clear();
                GameContext.sceneAfterWumoTalk = Scene.AreaList;
                yield return gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);
                this.Publish("Scene.Request.Change", Scene.WumoTalk);
                // Does not end by itself: it holds the routine while the scene changes and keeps
                // refreshing buttonTimer so that row taps stay refused. Nothing below runs on this
                // path, including the phase reset.
                while (true)
                {
                    buttonTimer = 1;
                    yield return null;
                }
            }
        }

        // On this path the list closes itself and the phase is not reset here; otherwise the reset
        // lets unlock taps through again.
        if (GameContext.generation2ndRecovered)
        {
            buttonTimer = 1;
            GameContext.areaListImmediatelyAfterUnlockAll = true;
            CloseAreaList();
        }
        else GameContext.gamePhase = GameContext.GP.NotSet;

        // The close button is given back only if a challenge modal took it away, and 0.8 seconds
        // late.
        if (closeDisabled)
        {
            yield return new WaitSeconds(0.8f);
            if (buttonCloseButtonSp) buttonCloseButtonSp!.interactable = true;
        }
    }

    /// <summary>Closes the modal above the list and waits until the service reports it closed.</summary>
    private IEnumerator CloseTopModal()
    {
        bool closed = false;
        // Subscribed before the request so that a close reported during Publish is not missed. The
        // path is ignored: the first modal reported closed ends the wait.
        this.Subscribe<string>(ModalTopic.Notice.Closed, _ => closed = true).Once();
        this.Publish(ModalTopic.Request.Close);
        while (!closed) yield return null;
    }
}
