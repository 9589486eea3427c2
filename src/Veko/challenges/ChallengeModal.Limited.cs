/*
 * Builds the limited tab's cells directly instead of through a list initializer. FillList passes
 * the contents transform and rows to SetupLimitedCell, which clears old cells, has LimitedCell
 * make one per row, and stacks the results from the top. EventValues and DailyValues first reduce
 * each kind to the same LimitedValues, so the painting code hardly needs to know the kind.
 * Rest-time labels go into limitedRestTimeDict, which UpdateRestTimeText reads every second, so
 * the dictionary must match the cells on screen. Buttons share buttonTimer with the rest of the
 * modal.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Button = Engine.UI.Button;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>Tab 0's cells: event and daily rows built straight under the list's contents, stacked at their own heights.</summary>
public sealed partial class ChallengeModal
{
    public const string ReportTitle = "チャレンジデータ設定エラー";
    public const string DailyTag = "でいりー";
    public const string EventDetailModal = "ChallengeEventDetailModal";
    public const string MovieRewardModal = "ChallengeMovieRewardModal";

    public GameObject? limitedCell1Prefab, limitedCell2Prefab, limitedCell3Prefab, limitedCellEmptyPrefab;
    public string? coinSprite, pkpkSprite, attractionCoinSprite, attractionTicketSprite;
    public string?[] materialSprite = new string?[5];
    public Transform? limitedContentsTrans;

    /// <summary>
    /// Player id 0 is sent when no user is loaded.
    /// </summary>
    private static void Report(string message) => GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle, message);

    /// <summary>What a limited row shows, worked out from its master row and the player's state.</summary>
    private sealed record LimitedValues(string Tag, string Rest, bool InPeriod, long Goal, long Progress, bool ProgressShown,
        List<long>? Faces, bool HasVideo, bool BonusAvailable, bool BonusTaken, bool Achieved, bool Detail, string Title);

    public void SetupLimitedCell(Transform parent, IReadOnlyList<ChallengeListViewOrder> rows)
    {
        limitedContentsTrans = parent;
        // Counting down keeps the remaining indexes valid if a destroyed child leaves the parent.
        // Inactive children are left in place.
        for (int i = parent.childCount - 1; i >= 0; i--)
            if (parent.GetChild(i).gameObject.activeSelf) Destroy(parent.GetChild(i).gameObject);
        // Drops the labels of the previous build, so the once-a-second update works only on the
        // cells made below.
        limitedRestTimeDict.Clear();
        float y = 0;
        foreach (var row in rows)
        {
            var cell = LimitedCell(parent, row);
            if (cell is not null) y = Stack(cell, y);
        }
        // The closing cell is stacked after the last row, and also when there are no rows.
        if (limitedCellEmptyPrefab)
        {
            var end = Instantiate(limitedCellEmptyPrefab!, parent);
            end.SetActive(true);
            y = Stack(end, y);
        }
        // y is now the summed height of the stacked cells: heights 120, 120 and 40 put them at 0,
        // -120 and -240 and make the contents 280 high. The width is kept.
        if (parent is RectTransform contents) contents.sizeDelta = contents.sizeDelta with { Y = y };
        if (limitedRestTimeDict.Count > 0)
        {
            // Stopping the earlier routine first leaves one updater running, and the new one takes
            // a fresh snapshot of the published events.
            StopRoutine(updateRestTimeCoroutine);
            updateRestTimeCoroutine = StartRoutine(UpdateRestTimeText());
        }
    }

    // Cells sit end to end from the top, a left-out (inactive) cell taking no room.
    private static float Stack(GameObject cell, float y)
    {
        if (!cell.activeSelf || cell.transform is not RectTransform rt) return y;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -y);
        return y + rt.size.Y;
    }

    /// <summary>
    /// Returns null for a row that cannot be shown: a missing master, an event with take_pkpk_paid
    /// above 0, or another kind of row, each with a report, or an unset template, without one. A
    /// row without a usable reward returns an inactive cell instead, which Stack gives no room.
    /// </summary>
    private GameObject? LimitedCell(Transform parent, ChallengeListViewOrder row)
    {
        LimitedValues? v;
        switch (row.type)
        {
            case ChallengeListViewOrder.Type.Event:
                if (ChallengeEvent.GetById((int)row.id) is not { } ev)
                {
                    Report("ChallengeEventEntity is Null. ID:" + row.id);
                    return null;
                }
                v = EventValues(row, ev);
                if (ev.take_pkpk_paid > 0)
                {
                    Report("ChallengeListViewOrder.type is illegal. ID:" + row.id);
                    return null;
                }
                break;
            case ChallengeListViewOrder.Type.Daily:
                if (ChallengeDaily.GetById((int)row.id) is not { } daily)
                {
                    Report("ChallengeDailyEntity is Null!");
                    return null;
                }
                v = DailyValues(row, daily);
                break;
            default:
                Report("ChallengeListViewOrder.type is Illegal. ID:" + row.id);
                return null;
        }

        var tagColor = ChallengeTagColor.Parse(row.tag_bgcolor);
        // A movie alone is not enough: the bonus must be waiting or already taken, so an event not
        // yet cleared shows no movie block.
        bool video = v.HasVideo && (v.BonusAvailable || v.BonusTaken);
        bool detail = v.ProgressShown || v.Faces is not null;
        // Both blocks need the first template, either one alone the second, neither the third. A
        // daily row still in progress has only its progress bar and gets the second; once it is
        // complete the movie bonus joins in and it gets the first.
        var template = video && detail ? limitedCell1Prefab : detail || video ? limitedCell2Prefab : limitedCell3Prefab;
        if (!template) return null;
        var cell = Instantiate(template!, parent);
        var t = cell.transform;
        bool isEvent = row.type == ChallengeListViewOrder.Type.Event;

        Child(t, "EndBoard")?.SetActive(!v.InPeriod);
        Child(t, "New")?.SetActive(row.newable && !row.complete);
        Child(t, "Main/Kind/Event")?.SetActive(isEvent);
        if (isEvent && t.Find("Main/Kind/Event") is { } tag)
        {
            if (tag.GetComponent<Image>() is { } plate) plate.color = tagColor;
            SetText(tag.Find("Text"), v.Tag);
        }
        Child(t, "Main/Kind/Daily")?.SetActive(!isEvent);
        if (t.Find("RestTime/Text")?.GetComponent<Text>() is { } rest)
        {
            rest.text = v.Rest;
            rest.color = ColorF.White;
            // Registered so that UpdateRestTimeText can rewrite this label while the list stays
            // open.
            limitedRestTimeDict[row] = rest;
        }
        var tint = ChallengeRewardSprites.Tint(row.complete);
        if (t.Find("Main/Reward/Wumotalk") is { } talk)
        {
            talk.gameObject.SetActive(row.friend_talk_id > 0);
            if (talk.Find("Image")?.GetComponent<Image>() is { } mark) mark.color = tint;
        }
        if (t.Find("Main/Reward/Item") is { } item)
        {
            Child(item, "ImageAsync")?.SetActive(false);
            Child(item, "Mark")?.SetActive(false);
            // Only the first reward found in LimitedOrder is painted. Without one the cell is
            // hidden and returned early, before its buttons are wired.
            if (ChallengeReward.First(row, ChallengeReward.LimitedOrder) is not { } reward)
            {
                Report("[Challenge] Reward is Illegal. ID:" + row.id);
                cell.SetActive(false);
                return cell;
            }
            new ChallengeRewardSprites(coinSprite, pkpkSprite, materialSprite, attractionCoinSprite, attractionTicketSprite)
                .Paint(row, reward, item.Find("Image")?.GetComponent<Image>(), item.Find("ImageAsync")?.GetComponent<ImageAsync>(), item.Find("Text")?.GetComponent<Text>());
            item.gameObject.SetActive(true);
        }
        Child(t, "Main/Detail")?.SetActive(isEvent);
        if (isEvent && t.Find("Main/Detail/Button")?.GetComponent<Button>() is { } detailButton)
            detailButton.onClick.AddListener(() => OpenOver(EventDetailModal, row, 0.3f));
        SetText(t.Find("Main/Text/TextBestFit"), v.Title);
        if (t.Find("Progress") is { } progress)
        {
            progress.gameObject.SetActive(v.ProgressShown);
            if (v.ProgressShown)
            {
                SetText(progress.Find("Bar/Text"), string.Format(CultureInfo.InvariantCulture, "{0}/{1}", v.Progress, v.Goal));
                Child(progress, "Bar/Value")?.SetActive(v.Progress > 0);
                // The cast to float avoids integer division, so 3 of 10 fills 0.3 of the bar. A
                // goal of 0 leaves the bar as the template has it.
                if (v.Goal > 0) progress.Find("Bar/Value")?.GetComponent<BarImage>()?.Set((float)v.Progress / v.Goal);
            }
        }
        if (t.Find("FaceIcon") is { } faces)
        {
            faces.gameObject.SetActive(v.Faces is not null);
            if (v.Faces is not null) faces.Find("Image")?.GetComponent<FriendFaceIcon>()?.SetFaceIcon(v.Faces);
        }
        if (t.Find("Movie") is { } movie)
        {
            movie.gameObject.SetActive(video);
            if (video)
            {
                Child(movie, "ButtonOn")?.SetActive(!v.BonusTaken);
                Child(movie, "ButtonOff")?.SetActive(v.BonusTaken);
                // The button opens the movie modal only while the bonus is waiting; once it is
                // taken, ButtonOff is shown instead.
                if (v.BonusAvailable && !v.BonusTaken && movie.Find("ButtonOn")?.GetComponent<Button>() is { } on)
                    on.onClick.AddListener(() => OpenOver(MovieRewardModal, row, 0.5f));
            }
        }
        Child(t, "Complete")?.SetActive(v.Achieved);
        // Stack skips inactive cells, so the finished cell must be active before it is returned.
        cell.SetActive(true);
        return cell;
    }

    private static LimitedValues EventValues(ChallengeListViewOrder row, ChallengeEventEntity ev)
    {
        var state = DataCache.UserChallengeEvents.FirstOrDefault(e => e.challenge_event_id == row.id);
        bool cleared = state?.challenge_clear ?? false;
        bool taken = state?.reward_complete ?? false;
        long count = state?.progress_count ?? 0;
        var now = DataCache.ServerNowDate();
        string rest;
        bool inPeriod;
        // An event without an end gets an empty rest time and counts as in period;
        // UpdateRestTimeText applies the same limit and leaves its text alone.
        if (ev.challenge_end >= NoEnd) (rest, inPeriod) = ("", true);
        else
        {
            var end = Brennow.UnixTime.FromUnixTime(ev.challenge_end);
            // The end moment itself is already outside the period.
            inPeriod = now < end;
            rest = inPeriod ? RestTimeText(end - now, withDays: true) : EventEndedText;
        }
        bool groupEvent = ev.challenge_event_type == 3;
        // An event of type 3 shows friend faces in place of a progress bar. An unknown group gives
        // an empty list rather than null, so the face block still appears.
        List<long>? faces = groupEvent ? (FriendGroup.GetById(ev.friend_group_id)?.friend_ids ?? []).ToList() : null;
        // Progress is capped at the goal, so a count of 12 against 10 reads 10/10. The bonus is
        // available between clearing the event and taking the reward.
        return new LimitedValues(ev.tag_name, rest, inPeriod, ev.count, Math.Min(count, ev.count), !groupEvent, faces,
            ev.reward, cleared && !taken, taken, cleared, true, ev.comment);
    }

    private static LimitedValues DailyValues(ChallengeListViewOrder row, ChallengeDailyEntity daily)
    {
        var now = DataCache.ServerNowDate();
        long goal = daily.friend_navigation_count;
        // Daily rows run until the next midnight of the server's date: at 21:30 the span is 2
        // hours 30 minutes. Progress comes from today's appearance count, not from row.progress,
        // and is capped at the goal.
        return new LimitedValues(DailyTag, RestTimeText(now.Date.AddDays(1) - now, withDays: false), true, goal,
            Math.Min(DataCache.UserFriendTodayAppearedCount, goal), true, null,
            true, row.complete && !row.movieViewed, row.movieViewed, row.complete, false, row.text);
    }

    private void OpenOver(string path, ChallengeListViewOrder row, float guard)
    {
        // Update counts buttonTimer down, so taps within guard seconds of an accepted one are
        // ignored. The close and area buttons check the same timer, which keeps a quick second tap
        // from opening or closing something else.
        if (buttonTimer > 0) return;
        buttonTimer = guard;
        this.Publish("Audio.Request.SE.PlayName", Audio.SE.OpenModal);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, (object?)row);
    }

    private static GameObject? Child(Transform t, string path) => t.Find(path)?.gameObject;

    /// <summary>
    /// A missing child or Text component is passed over silently, so callers can address parts a
    /// template lacks.
    /// </summary>
    private static void SetText(Transform? t, string text)
    {
        if (t?.GetComponent<Text>() is { } label) label.text = text;
    }
}
