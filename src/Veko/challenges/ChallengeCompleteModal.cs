/*
 * Runs the completion dialog from filling to closing. Setup copies the completion into the take
 * fields, then Caption decides whether a video is offered, FillRewards fills the slots and checks
 * the material cap, and Setup picks the close button from those results. PlayMovieReward starts
 * the video path: PlayMovieRewardMain plays the base reward's fly-in where there is one, then
 * hands over to the ChallengeVideoRoad, which was given CompleteReward, FailedReward and
 * AfterPlaybackError as its outcomes. CompleteReward claims the bonus from the server before the
 * second reward panel appears. Everything after Setup reads cc, road and the take fields, so Setup
 * must come first.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// One completed challenge: its board, caption, up to two reward slots, the conversation it opened
/// and, for event, daily and common challenges, the offer to watch a video for the reward once more.
/// </summary>
public sealed class ChallengeCompleteModal : BounceModalBase
{
    /// <summary>
    /// Sent as the name of the first fly-in and compared with the name in the finished message, so
    /// that another animation's end is not taken for this one.
    /// </summary>
    public const string PreMovieAnim = "ChallengeCompleteModal_preMovie";
    public const string MovieRewardAnim = "ChallengeCompleteModal_MovieReward";
    /// <summary>
    /// Published once the pre-video fly-in has reported its end; a fly-in that runs into FlyInLimit
    /// without an answer does not publish it.
    /// </summary>
    public const string GainRewardAnimExecuted = "Main.Notice.ChallengeCompleteGainRewardAnimExecuted";
    public const string ReportTitle = "チャレンジデータ設定エラー";
    public const string FailedText = "動画視聴を完了できませんでした。\n再度チャレンジリストよりご視聴ください。";
    // The fly-in waits for the park's status display; elsewhere nothing answers.
    public const float FlyInLimit = 5f;
    /// <summary>
    /// Upper bound of the filling loop in FillRewards, matching the two rows of its targets table.
    /// </summary>
    private const int Slots = 2;

    public GameObject? panelComplete, panelMovieReward;
    public CanvasGroup? panelMovieRewardCanvasGroup;
    /// <summary>
    /// Indexed by kind of challenge: 0 event and daily, 1 friend talk, 2 area and restore, 3
    /// friend, 4 common. Setup and Caption rely on this order.
    /// </summary>
    public GameObject?[] titleBoardObj = new GameObject?[5];
    public GameObject? eventTagObj, captionLimitedMainObj, captionLimitedProgressObj, captionLimitedFaceIconObj, captionHabitoryObj, captionOtherObj;
    public GameObject? alertUpperLimit1Obj, alertUpperLimit2Obj;
    public GameObject? firstRewardAllObj, firstReward1Obj, firstReward2Obj, movieRewardAllObj, movieReward1Obj, movieReward2Obj;
    public GameObject? newWumoTalkObj;
    public Text? newWumoTalkNumberText;
    public GameObject? moviePlayableObj, movieNonPlayableObj;
    public Text? MoviePlayableExpireText, movieNonPlayableAlertText, MovieNonPlayableExpireText;
    public GameObject? closeButton1Obj, closeButton2Obj, closeButtonWumoTalkObj, closeButtonPlayMovieRewardObj;
    public string? spritePkpk, spriteCoin, spriteAttractionCoin, spriteAttractionTicket;
    /// <summary>
    /// Runs parallel to takeMaterial: the index of the material won picks its sprite.
    /// </summary>
    public string?[] spriteMaterial = new string?[5];

    public ChallengeComplete? cc;
    public long takeCoin, takePkpk, takeToyId, takeToyCount, takeFriendTalkId, takeAttractionCoin, takeAttractionTicket;
    /// <summary>
    /// Amounts in the order wood, cloth, stone, gum, iron. FlyIn reads indexes 0 to 4 directly, so
    /// all five places must exist even when the amounts are zero.
    /// </summary>
    public long[] takeMaterial = new long[5];
    /// <summary>
    /// Set by FillRewards when the player already holds the cap of the material won; Setup then
    /// withholds the video button and shows the explanation instead.
    /// </summary>
    public bool rewardIsMaterialAndMax;
    /// <summary>
    /// Latch that lets PlayMovieReward run once per Setup; nothing else clears it.
    /// </summary>
    public bool buttonTapped;
    /// <summary>
    /// Seconds during which CloseButtonSp still ignores taps; Update counts it down.
    /// </summary>
    public float buttonTimer;
    public bool movieOffered;
    public ChallengeVideoRoad? road;

    /// <summary>
    /// Order matters here: cc is set before IsAttractionCommon reads it, and Caption and
    /// FillRewards must both have run before movieOffered and rewardIsMaterialAndMax choose the
    /// buttons.
    /// </summary>
    public override void Setup(object? data)
    {
        buttonTapped = false;
        buttonTimer = 0;
        // Later steps mostly switch parts on, so everything optional is switched off first;
        // otherwise a second Setup would keep parts of the previous completion.
        foreach (var o in new[] { captionLimitedMainObj, captionLimitedProgressObj, captionLimitedFaceIconObj, captionHabitoryObj, captionOtherObj,
                     alertUpperLimit1Obj, alertUpperLimit2Obj, panelMovieReward, closeButton1Obj, closeButton2Obj, closeButtonWumoTalkObj, closeButtonPlayMovieRewardObj })
            o?.SetActive(false);
        panelComplete?.SetActive(true);
        this.Publish(AudioTopic.Request.Voice.Play, Audio.Voice.ChallengeComplete);
        // Without a completion the modal is merely closable. cc and road stay as they were, so on
        // a fresh modal PlayMovieReward finds no road and does nothing.
        if (data is not ChallengeComplete complete)
        {
            closeButton1Obj?.SetActive(true);
            return;
        }
        cc = complete;
        (takeCoin, takePkpk, takeToyId, takeToyCount, takeFriendTalkId) = (cc.takeCoin, cc.takePkpk, cc.takeToyId, cc.takeToyCount, cc.takeFriendTalkId);
        takeMaterial = [.. cc.takeMaterial.Take(5)];
        (takeAttractionCoin, takeAttractionTicket) = (cc.takeAttractionCoin, cc.takeAttractionTicket);
        // FillRewards can only raise this flag, so it has to be lowered before each filling.
        rewardIsMaterialAndMax = false;
        // Each completion gets its own road. The three callbacks are coroutines of this modal, one
        // for each way the video can end.
        road = new ChallengeVideoRoad(this, new ChallengeVideoRoad.Options
        {
            placeCode = IsAttractionCommon() ? PlaceCode.AttractionChallenge : PlaceCode.HabitorryChallenge,
            complete = CompleteReward,
            failed = FailedReward,
            afterError = AfterPlaybackError,
        });

        var kind = cc.type;
        SetBoard(0, kind is FriendAppearEventType.ChallengeEventClear or FriendAppearEventType.ChallengeDailyClear);
        SetBoard(1, kind == FriendAppearEventType.ChallengeFriendTalkClear);
        SetBoard(2, kind is FriendAppearEventType.ChallengeAreaClear or FriendAppearEventType.ChallengeRestoreClear);
        SetBoard(3, kind == FriendAppearEventType.ChallengeFriendClear);
        // The common board stays off until Caption has found the challenge's row and can write its
        // title.
        SetBoard(4, false);
        // A missing server configuration counts as not open, which gives the area wording and
        // hides the area and restore marks.
        bool restoreOpen = DataCache.ServerConfig?.generation_lock_publish == true;
        if (kind == FriendAppearEventType.ChallengeAreaClear && !restoreOpen)
            SetText(titleBoardObj[2], "Board/Text", "エリアチャレンジ達成！");
        if (!Caption(kind, restoreOpen)) return;
        FillRewards();
        ShowTalk();
        moviePlayableObj?.SetActive(movieOffered && !rewardIsMaterialAndMax);
        movieNonPlayableObj?.SetActive(movieOffered && rewardIsMaterialAndMax);
        // One close button is chosen, in this order: video offer, talk, plain close. When both a
        // video and a talk are due, the video wins and the talk shortcut is lost, which is why it
        // is reported. A video blocked by the material cap falls through to the other two.
        if (movieOffered && !rewardIsMaterialAndMax)
        {
            closeButtonPlayMovieRewardObj?.SetActive(true);
            if (takeFriendTalkId > 0)
                GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle,
                    "チャレンジ達成：動画視聴ボーナスとうもトーク開放が同時発生したので動画視聴を優先します。うもトークをすぐに見ることはできません。");
        }
        else if (takeFriendTalkId > 0)
        {
            closeButtonWumoTalkObj?.SetActive(true);
            // Inactive children are included, so a watch button that is still hidden also learns
            // which talk to open.
            foreach (var watch in closeButtonWumoTalkObj!.GetComponentsInChildren<CloseWumoTalkWatchNow>(true))
                watch.friendTalkId = (int)takeFriendTalkId;
        }
        else closeButton1Obj?.SetActive(true);
    }

    /// <summary>
    /// True for a common challenge whose row exists and matches tab 1. It picks the road's place
    /// code and makes PlayMovieRewardMain skip the fly-in.
    /// </summary>
    private bool IsAttractionCommon() =>
        cc?.type == FriendAppearEventType.ChallengeCommon && Challenge.GetById((int)cc.id) is { } row && row.IsMatchChallengeTab(1);

    // False when the completion cannot be shown further (a common challenge missing from the tables).
    private bool Caption(FriendAppearEventType kind, bool restoreOpen)
    {
        const string periodNote = "※未視聴の場合、チャレンジ期間終了まで\n　視聴できます。\n";
        const string dailyNote = "※未視聴の場合、日付が変わるとリセットされます。\n";
        // The friend, area and restore cases never touch this again, so they end without a video
        // offer.
        movieOffered = false;
        switch (kind)
        {
            case FriendAppearEventType.ChallengeEventClear:
            {
                LimitedCaption(eventOn: true, cc!.text);
                var row = ChallengeEvent.List.FirstOrDefault(r => r.id == cc.id);
                // An event missing from the table keeps its caption text but gets no tag,
                // progress, notes or video offer; rewards are still filled in afterwards.
                if (row is null) break;
                SetTag(HexColor(row.tag_bgcolor), row.tag_name);
                if (row.count > 0) Progress(row.count);
                if (row.challenge_event_type == 3 && FriendGroup.GetById(row.friend_group_id) is { } group)
                    FaceIcons(group.friend_ids.Select(i => (long)i));
                SetNotes(periodNote + "※後でチャレンジリストから視聴可能です。");
                movieOffered = row.reward;
                break;
            }
            case FriendAppearEventType.ChallengeDailyClear:
                LimitedCaption(eventOn: false, cc!.text);
                // A missing daily row gives a count of 0, shown as "0/0"; the video is offered
                // regardless.
                Progress(Master.ChallengeDaily.GetById((int)cc.id)?.friend_navigation_count ?? 0);
                SetNotes(dailyNote + "※後でチャレンジリストからも視聴可能です。");
                movieOffered = true;
                break;
            case FriendAppearEventType.ChallengeFriendClear or FriendAppearEventType.ChallengeFriendTalkClear:
                captionOtherObj?.SetActive(true);
                SetName(captionOtherObj, cc!.text);
                break;
            case FriendAppearEventType.ChallengeAreaClear or FriendAppearEventType.ChallengeRestoreClear:
                captionHabitoryObj?.SetActive(true);
                var kindMark = captionHabitoryObj?.transform.Find("Kind");
                // With restore open, the mark shows either its area or its restore half. Otherwise
                // the whole mark is hidden and the name moves up by 25 to take its room.
                if (restoreOpen)
                {
                    kindMark?.Find("Area")?.gameObject.SetActive(kind == FriendAppearEventType.ChallengeAreaClear);
                    kindMark?.Find("Restore")?.gameObject.SetActive(kind == FriendAppearEventType.ChallengeRestoreClear);
                }
                else
                {
                    kindMark?.gameObject.SetActive(false);
                    if (captionHabitoryObj?.transform.Find("Name") is RectTransform name)
                        name.anchoredPosition += new System.Numerics.Vector2(0, 25);
                }
                // The small kind mark stands over the name's start; a name centred on its one line takes it along.
                if (SetName(captionHabitoryObj, cc!.text) && kindMark is RectTransform mark
                    && captionHabitoryObj?.transform.Find("Name") is RectTransform centred)
                    mark.anchoredPosition = mark.anchoredPosition with { X = centred.anchoredPosition.X };
                break;
            case FriendAppearEventType.ChallengeCommon:
            {
                var row = Challenge.GetById((int)cc!.id);
                if (row is null)
                {
                    GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle,
                        "チャレンジ達成：指定されたチャレンジが存在しません。 --> id: " + cc.id.ToString(CultureInfo.InvariantCulture));
                    // Left closable: the modal would otherwise keep no button.
                    closeButton1Obj?.SetActive(true);
                    // Ends Setup at once, so neither the rewards nor the talk nor a video offer is
                    // prepared.
                    return false;
                }
                SetBoard(4, true);
                SetText(titleBoardObj[4], "Board/Text", string.Format(CultureInfo.InvariantCulture, "{0}チャレンジ達成！", row.ChallengeTitle()));
                LimitedCaption(eventOn: true, row.comment);
                // The default is digits: the colour text is read as "#" + text.
                var tag = row.TagBGColor("ff7c48");
                // Alpha is forced to full, so the tag is opaque whatever alpha the table's colour
                // carries.
                SetTag(Engine.Rendering.ColorF.FromColor32(tag with { A = 255 }), row.tag_name);
                if (row.IsExistsProgress()) Progress(row.count);
                if (row.IsAchievement()) FaceIcons(row.IsAchievementIds());
                SetNotes(string.Format(CultureInfo.InvariantCulture, "{0}※後でチャレンジリストから視聴可能です。", row.IsChallengeDaily() ? dailyNote : periodNote));
                movieOffered = row.reward;
                break;
            }
        }
        return true;
    }

    /// <summary>The event tag colour: hexadecimal digits, 0xFF7C48 when they do not parse.</summary>
    public static Engine.Rendering.ColorF HexColor(string? text)
    {
        // The text must be bare digits: a leading "#" or more than eight digits fails to parse and
        // gives the default colour.
        uint value = uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint parsed) ? parsed : 0xFF7C48;
        // Each byte is shifted down, masked and scaled to 0..1. For FF7C48 that is 255/255 = 1,
        // 124/255 ≈ 0.486 and 72/255 ≈ 0.282. A fourth, higher byte is masked away, and alpha is
        // always 1.
        return new Engine.Rendering.ColorF(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, 1);
    }

    /// <summary>
    /// Shared by event, daily and common challenges; common ones use the event mark, so eventOn
    /// false means daily.
    /// </summary>
    private void LimitedCaption(bool eventOn, string title)
    {
        captionLimitedMainObj?.SetActive(true);
        captionLimitedMainObj?.transform.Find("Kind/Event")?.gameObject.SetActive(eventOn);
        captionLimitedMainObj?.transform.Find("Kind/Daily")?.gameObject.SetActive(!eventOn);
        SetName(captionLimitedMainObj, title);
    }

    private void SetTag(Engine.Rendering.ColorF color, string name)
    {
        if (eventTagObj?.GetComponent<Image>() is { } image) image.color = color;
        SetText(eventTagObj, "Text", name);
    }

    /// <summary>
    /// The challenge is already complete, so the bar is full and the count stands on both sides: 30
    /// gives "30/30".
    /// </summary>
    private void Progress(long count)
    {
        captionLimitedProgressObj?.SetActive(true);
        captionLimitedProgressObj?.transform.Find("Progress/Bar/Value")?.GetComponent<BarImage>()?.Set(1);
        SetText(captionLimitedProgressObj, "Progress/Bar/Text", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, count));
    }

    private void FaceIcons(IEnumerable<long> ids)
    {
        // The caption is switched on only after its icon component is found, so it does not appear
        // empty.
        if (captionLimitedFaceIconObj?.transform.Find("FaceIcon/Image")?.GetComponent<FriendFaceIcon>() is not { } icons) return;
        captionLimitedFaceIconObj.SetActive(true);
        icons.SetFaceIcon(ids);
    }

    private void SetNotes(string text)
    {
        // Both texts get the same note because Setup decides later which of the two video panels
        // is shown.
        if (MoviePlayableExpireText) MoviePlayableExpireText!.text = text;
        if (MovieNonPlayableExpireText) MovieNonPlayableExpireText!.text = text;
    }

    /// <summary>Fills the caption's name; true when it takes one line and stands centred.</summary>
    private bool SetName(GameObject? caption, string title)
    {
        if (caption?.transform.Find("Name")?.GetComponent<Text>() is not { } name) return false;
        name.text = title;
        // The line count depends on the text just assigned, so it is read after it. A name of
        // several lines keeps its alignment and returns false, which also leaves the area mark
        // where it is.
        if (name.lineCount != 1) return false;
        name.alignment = TextAnchor.MiddleCenter;
        return true;
    }

    /// <summary>
    /// An index beyond the array, or an empty place in it, is passed over silently.
    /// </summary>
    private void SetBoard(int index, bool on) => titleBoardObj.ElementAtOrDefault(index)?.SetActive(on);

    private static void SetText(GameObject? parent, string path, string text)
    {
        if (parent?.transform.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private void FillRewards()
    {
        // Counts kinds of reward, not amounts: 500 coins and a toy make 2. A toy counts by its id,
        // each material by its own amount.
        int count = new[] { takePkpk, takeCoin, takeToyId, takeAttractionCoin, takeAttractionTicket }.Count(v => v > 0) + takeMaterial.Count(v => v > 0);
        // The layout has places for one or two rewards. Any other count hides both reward areas
        // and reports it, and the material cap is then not checked.
        if (count is not (1 or 2))
        {
            firstRewardAllObj?.SetActive(false);
            movieRewardAllObj?.SetActive(false);
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle,
                "チャレンジ達成：報酬が０個または３個以上です。-->" + count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        firstRewardAllObj?.SetActive(true);
        movieRewardAllObj?.SetActive(true);
        firstReward1Obj?.SetActive(true);
        movieReward1Obj?.SetActive(true);
        firstReward2Obj?.SetActive(count == 2);
        movieReward2Obj?.SetActive(count == 2);
        // The order of the Add calls decides the slots: with 1500 coins and a toy, the toy takes
        // slot 1 and the coins slot 2 as "1,500". A non-null toyIcon marks a toy, which FillSlot
        // draws differently.
        var slots = new List<(string? sprite, string? toyIcon, string number)>();
        if (takePkpk > 0) slots.Add((spritePkpk, null, Amount(takePkpk)));
        if (takeToyId > 0) slots.Add((null, "toy", takeToyCount.ToString(CultureInfo.InvariantCulture)));
        if (takeCoin > 0) slots.Add((spriteCoin, null, Amount(takeCoin)));
        // Gives the first material with an amount, or -1 when there is none.
        int material = Array.FindIndex(takeMaterial, v => v > 0);
        if (material >= 0)
        {
            slots.Add((spriteMaterial.ElementAtOrDefault(material), null, Amount(takeMaterial[material])));
            // The cap is asked for wood and applied to whichever material was won;
            // WorkAfterCompleteReward does the same.
            int cap = GameContext.GetMaterialMaxCount(InventoryID.Wood);
            // Holding exactly the cap already counts as full. An unknown user or a missing place
            // counts as 0 held.
            if ((DataCache.User?.materials.ElementAtOrDefault(material) ?? 0) >= cap)
            {
                SetText(alertUpperLimit1Obj, "Text", string.Format(CultureInfo.InvariantCulture, "材料が所持上限{0}こに達しました", cap));
                alertUpperLimit1Obj?.SetActive(true);
                if (movieNonPlayableAlertText) movieNonPlayableAlertText!.text = string.Format(CultureInfo.InvariantCulture, "※材料が所持上限{0}こを超えるため\n動画視聴できません。", cap);
                rewardIsMaterialAndMax = true;
            }
        }
        if (takeAttractionCoin > 0) slots.Add((spriteAttractionCoin, null, Amount(takeAttractionCoin)));
        if (takeAttractionTicket > 0) slots.Add((spriteAttractionTicket, null, Amount(takeAttractionTicket)));
        // Each row pairs the same slot of the first panel and the video panel, so both panels show
        // the same reward.
        GameObject?[][] targets = [[firstReward1Obj, movieReward1Obj], [firstReward2Obj, movieReward2Obj]];
        for (int i = 0; i < Math.Min(Slots, slots.Count); i++)
            foreach (var slot in targets[i])
                FillSlot(slot, slots[i]);
    }

    private void FillSlot(GameObject? slot, (string? sprite, string? toyIcon, string number) content)
    {
        if (!slot) return;
        var image = slot!.transform.Find("Image")?.GetComponent<Image>();
        var async = slot.transform.Find("ImageAsync")?.GetComponent<ImageAsync>();
        // A slot has two pictures and shows one: a sprite for currencies and materials, or an icon
        // loaded on demand for toys. The toyIcon text itself is not used; the icon comes from
        // takeToyId.
        if (content.toyIcon is null)
        {
            image?.gameObject.SetActive(true);
            async?.gameObject.SetActive(false);
            if (image) image!.spriteName = content.sprite;
        }
        else
        {
            image?.gameObject.SetActive(false);
            if (async)
            {
                async!.gameObject.SetActive(true);
                // Loads only when the toy exists and its asset info has exactly two elements,
                // bundle and asset; otherwise the picture gets no new icon.
                if (Toy.GetById(takeToyId) is { } toy && toy.GetIconAssetInfo() is [var bundle, var asset])
                    async.LoadAsync(bundle, asset, Engine.Rendering.ColorF.FromColor32(Brennow.Colors.White.clear), Engine.Rendering.ColorF.FromColor32(Brennow.Colors.White.opaque));
            }
        }
        SetText(slot, "Number", content.number);
    }

    /// <summary>
    /// Groups thousands and keeps a plain zero: 12345 becomes "12,345" and 0 becomes "0".
    /// </summary>
    private static string Amount(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    private void ShowTalk()
    {
        newWumoTalkObj?.SetActive(takeFriendTalkId > 0);
        if (newWumoTalkNumberText) newWumoTalkNumberText!.text = FriendTalk.GetById(takeFriendTalkId).No0Filled();
        // The title comes from the published talks; for a talk not among them the text object is
        // left untouched.
        if (FriendTalk.PublishedList.FirstOrDefault(t => t.id == takeFriendTalkId) is { } talk)
            SetText(newWumoTalkObj, "Text", string.Format(CultureInfo.InvariantCulture, "「{0}」", talk.title));
    }

    protected override void Update()
    {
        // The last step may take the timer slightly below zero, which is why it is tested with ">
        // 0" and not compared with zero.
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        road?.Watchdog(Time.deltaTime);
    }

    /// <summary>
    /// The modal can be destroyed while a video is still under way, so the road is told to let go.
    /// </summary>
    protected override void OnDestroy() => road?.Abandon();

    /// <summary>
    /// False before Setup has made a road, and whenever that road is not under way.
    /// </summary>
    public override bool holdsBackKey => road is { underWay: true };

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        // Half a second of deafness keeps a double tap from publishing the close request twice.
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        // The video panel is active only after a bonus was paid, so this fly-in shows the second
        // reward and is left out on an ordinary close.
        if (panelMovieReward && panelMovieReward!.activeSelf)
            this.Publish(GainRewardAnimParams.Topic, FlyIn(MovieRewardAnim));
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    /// <summary>
    /// Carries coins, pkpk and the five materials. Toys, talks and attraction rewards have no field
    /// here, and PlayMovieRewardMain skips its fly-in when nothing else was won.
    /// </summary>
    private GainRewardAnimParams FlyIn(string name) => new()
    {
        name = name, pattern = GainRewardAnimPattern.BOUND, coin = takeCoin, pkpk = takePkpk,
        wood = takeMaterial[0], cloth = takeMaterial[1], stone = takeMaterial[2], gum = takeMaterial[3], iron = takeMaterial[4],
    };

    public void PlayMovieReward()
    {
        // Ignores a second tap, which would start a second routine and video, and a tap on a modal
        // without a completion.
        if (buttonTapped || road is null) return;
        buttonTapped = true;
        // The base reward flies in first: from here on Back would leave it drawn twice, or the video unpaid.
        road.Begin();
        closeButtonWumoTalkObj?.SetActive(false);
        closeButtonPlayMovieRewardObj?.SetActive(false);
        panelComplete?.SetActive(false);
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        StartRoutine(PlayMovieRewardMain());
    }

    private IEnumerator PlayMovieRewardMain()
    {
        // With nothing for FlyIn to carry, such as a toy alone, the animation is skipped.
        // Attraction challenges skip it whatever they pay.
        bool skip = (takeCoin == 0 && takePkpk == 0 && !takeMaterial.Any(v => v > 0)) || IsAttractionCommon();
        if (!skip)
        {
            bool finished = false;
            // Subscribed before the fly-in is requested, so a quick answer is not missed. The
            // finished flag also keeps a repeated message from publishing the notice twice.
            this.Subscribe<string>(GainRewardAnimParams.FinishedTopic, name =>
            {
                if (name != PreMovieAnim || finished) return;
                finished = true;
                this.Publish(GainRewardAnimExecuted);
            });
            yield return null;
            this.Publish(GainRewardAnimParams.Topic, FlyIn(PreMovieAnim));
            // Outside the park no status display answers: the road goes on after the limit.
            float waited = 0;
            // Leaves on the answer or after 5 seconds of summed frame time, whichever comes first.
            while (!finished && waited < FlyInLimit)
            {
                waited += Time.deltaTime;
                yield return null;
            }
        }
        // From here the road decides the outcome and runs the callback given to it in Setup.
        yield return road!.QuietThenPlay();
    }

    private IEnumerator CompleteReward()
    {
        yield return new WaitRealSeconds(0.1f);
        // Picks the request's id field and a local code for the request type. The code is compared
        // with 1 and 0 below; any other value, here 7, sends the common challenge request.
        var fields = cc!.type switch
        {
            FriendAppearEventType.ChallengeDailyClear => ("challenge_daily_id", 1),
            FriendAppearEventType.ChallengeEventClear => ("challenge_event_id", 0),
            FriendAppearEventType.ChallengeCommon => ("challenge_id", 7),
            _ => ((string, int)?)null,
        };
        // Other kinds have no bonus to claim; Caption does not offer them a video either.
        if (fields is not var (key, kind)) yield break;
        bool answered = false, refused = false;
        var body = new Dictionary<string, object?> { [key] = cc.id };
        // A bonus the server refused comes with its message: nothing was paid to show.
        Action<ResponseParser> done = parser => (answered, refused) = (true, parser.HasMessage);
        if (kind == 1) ApiUtil.Request<ChallengeDailyRewardComplete>(body, done);
        else if (kind == 0) ApiUtil.Request<ChallengeEventRewardComplete>(body, done);
        else ApiUtil.Request<ChallengeRewardComplete>(body, done);
        while (!answered) yield return null;
        // A refusal stops before the user is requested again and before the reward panel, so no
        // unpaid bonus is shown.
        if (refused)
        {
            yield return road!.CloseAfterServerMessage();
            yield break;
        }
        // The same callback serves the second request, so the flag must be lowered first or the
        // wait below would end at once.
        answered = false;
        // Awaited before WorkAfterCompleteReward, which compares the user's materials with the
        // cap.
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, done);
        while (!answered) yield return null;
        yield return WorkAfterCompleteReward();
    }

    private IEnumerator WorkAfterCompleteReward()
    {
        int cap = GameContext.GetMaterialMaxCount(InventoryID.Wood);
        int material = Array.FindIndex(takeMaterial, v => v > 0);
        if (material >= 0 && (DataCache.User?.materials.ElementAtOrDefault(material) ?? 0) >= cap)
        {
            SetText(alertUpperLimit2Obj, "Text", string.Format(CultureInfo.InvariantCulture, "材料が所持上限{0}こに達しました。", cap));
            alertUpperLimit2Obj?.SetActive(true);
        }
        // Besides showing the bonus, an active panel is what tells CloseButtonSp to play the
        // second fly-in.
        panelMovieReward?.SetActive(true);
        this.Publish(AudioTopic.Request.SE.PlayJingleName, 4);
        closeButton2Obj?.SetActive(true);
        // The close button is already visible but ignores taps for 0.3 seconds, so a tap left over
        // from the video does not close the panel unseen.
        buttonTimer = 0.3f;
        yield return new WaitSeconds(0.3f);
    }

    private IEnumerator FailedReward()
    {
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        // The notice opens on top of this modal, which stays until the notice has been closed.
        this.Publish(ModalTopic.Request.OpenToOverlap, Modal.CommonMessage, FailedText);
        yield return new WaitRealSeconds(0.2f);
        // The modal's own close request must wait for this message, or it would go out while the
        // notice is still open.
        yield return this.WaitForMessage(ModalTopic.Notice.Closed, 0);
        yield return new WaitRealSeconds(0.2f);
        this.Publish(ModalTopic.Notice.Closed);
        this.Publish(ModalTopic.Request.Close);
    }

    // The desktop has no back key at hand: after the notice the modal offers its close button.
    private IEnumerator AfterPlaybackError()
    {
        // PlayMovieReward has hidden the talk and video buttons, so without this one no button
        // would be left.
        closeButton1Obj?.SetActive(true);
        yield break;
    }
}
