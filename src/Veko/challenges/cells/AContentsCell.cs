/*
 * Fills one attraction cell from a list row and its challenge master. Initialize stores both and
 * calls OnInitialize, then ViewCell, from which a subclass can run ViewAll to go through the Set
 * steps. Those steps read order and master without a null check, so they must come after a
 * successful Initialize. The rest time runs apart from them: Update starts the RestTimer routine
 * once the cell is active, and that routine repeats SetRestTimeImple until it returns false. Both
 * buttons go through Open, which publishes the modal request with the row as its data.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>
/// One attraction-tab cell: tag, title, rest time, progress, one reward, the video part and the
/// detail button. A template may lack the progress, face icons, video part, detail button or rest
/// time; the steps that need a missing part are skipped.
/// </summary>
public abstract class AContentsCell : Behaviour
{
    public const string MovieRewardModal = "ChallengeMovieRewardModal";
    public const string DetailModal = "ChallengeDetailModal";
    private const string RestTimerName = "RestTimer";

    public ChallengeListViewOrder? order;
    public ChallengeEntity? master;
    /// <summary>
    /// Tints the conversation mark of a completed row. The reward icon takes its tint from
    /// ChallengeRewardSprites.Tint, so changing this field does not affect it.
    /// </summary>
    public ColorF gray = ChallengeRewardSprites.Gray;
    public float buttonTimer;
    /// <summary>
    /// Set once Update has started the rest-time routine, so later frames do not start it again.
    /// </summary>
    public bool isEnableObject;
    public GameObject? objectEndBoard, objectNew;
    public Text? textComment;
    public GameObject? objectComplete;
    public Text? textRestTime;
    public Button? buttonDetail;
    public GameObject? objectWumoTalk;
    public Image? imageWumoTalk;
    public GameObject? objectRewardItem;
    public Image? imageRewardItem;
    public ImageAsync? imageAsyncRewardItem;
    public Text? textRewardItem;
    public GameObject? objectRewardItemMark;
    public string? coinSprite, pkpkSprite;
    /// <summary>
    /// Indexed by ChallengeReward.material, in the order wood, cloth, stone, gum, iron.
    /// </summary>
    public string?[] materialSprite = new string?[5];
    public string? attractionCoinSprite, attractionTicketSprite;
    public GameObject? objectProgress;
    public Text? textProgress;
    public BarImage? barImageProgress;
    public Image? imageFaceIcon;
    public GameObject? objectMovie, objectMovieOn, objectMovieOff;
    public Button? buttonMovieOn;
    public GameObject? objectEvent;
    public Image? imageTagBGColor;
    public Text? textTagName;
    public GameObject? objectDaily;

    public abstract void OnInitialize(IContentsType contentsType);

    public abstract void ViewCell();

    public void Initialize(ChallengeListViewOrder order, IContentsType contentsType)
    {
        this.order = order;
        master = Challenge.GetById((int)order.id);
        // A row without a master entry leaves the cell as its template has it, and the null master
        // also keeps Update from starting the routine.
        if (master is null) return;
        OnInitialize(contentsType);
        ViewCell();
    }

    /// <summary>Every step of the cell, in order; the patterns differ only in their templates.</summary>
    protected void ViewAll()
    {
        SetCommon();
        SetCellKind();
        SetRestTime();
        SetProgress();
        SetReward();
        SetMovieReward();
        SetFaceIcon();
        SetDetail();
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        // ChallengeScrollViewContents calls Initialize before it activates the cell, so the
        // routine waits here until the cell is active in the hierarchy.
        if (isEnableObject || master is null || !gameObject.activeInHierarchy) return;
        isEnableObject = true;
        StopRoutine(RestTimerName);
        StartRoutine(RestTimerName, RestTimer());
    }

    public void SetCommon()
    {
        objectNew?.SetActive(!order!.complete && order.newable);
        if (textComment) textComment!.text = master!.comment;
        objectComplete?.SetActive(order!.complete);
    }

    public void SetCellKind()
    {
        objectEvent?.SetActive(true);
        objectDaily?.SetActive(false);
        if (imageTagBGColor) imageTagBGColor!.color = ColorF.FromColor32(master!.TagBGColor());
        if (textTagName) textTagName!.text = master!.tag_name;
    }

    /// <summary>The remaining time is the rest-time routine's.</summary>
    public void SetRestTime() { }

    public void SetProgress()
    {
        if (!objectProgress) return;
        // A challenge without a target count has nothing to measure, and leaving here also keeps
        // the division below from meeting zero.
        if (master!.count <= 0)
        {
            objectProgress!.SetActive(false);
            return;
        }
        objectProgress!.SetActive(true);
        // Progress past the target is capped: 12 of 10 reads "10/10".
        long shown = Math.Min(order!.progress, master.count);
        if (textProgress) textProgress!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", shown, master.count);
        if (barImageProgress)
        {
            barImageProgress!.gameObject.SetActive(order.progress > 0);
            // The cast to float keeps the fraction: 3 of 10 fills 0.3, where whole-number division
            // would give 0. The result is capped at 1.
            if (order.progress > 0) barImageProgress.Set(Math.Min((float)order.progress / master.count, 1f));
        }
    }

    public void SetReward()
    {
        bool talk = master!.take_friend_talk_id > 0;
        objectWumoTalk?.SetActive(talk);
        if (talk && imageWumoTalk) imageWumoTalk!.color = order!.complete ? gray : ColorF.White;
        // Everything is hidden first, so the two early returns below leave no reward showing;
        // Paint turns on just the parts this reward uses.
        foreach (var part in new Component?[] { imageRewardItem, imageAsyncRewardItem, textRewardItem })
            part?.gameObject.SetActive(false);
        objectRewardItem?.SetActive(false);
        objectRewardItemMark?.SetActive(false);
        // A paid-currency reward is not expected in a challenge: it is reported with the row's id
        // and no reward is painted. The conversation mark above is already set and stays.
        if (master.take_pkpk_paid > 0)
        {
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ChallengeModal.ReportTitle, "Challenge.take_pkpk_paid is illegal. ID:" + order!.id);
            return;
        }
        // Attraction cells rank materials last, so a row with 100 coins and 3 wood shows the
        // coins.
        if (ChallengeReward.First(order!, ChallengeReward.AttractionOrder) is not { } reward) return;
        new ChallengeRewardSprites(coinSprite, pkpkSprite, materialSprite, attractionCoinSprite, attractionTicketSprite)
            .Paint(order!, reward, imageRewardItem, imageAsyncRewardItem, textRewardItem);
        objectRewardItem?.SetActive(true);
    }

    public void SetMovieReward()
    {
        if (!objectMovie) return;
        if (!order!.movieReward)
        {
            objectMovie!.SetActive(false);
            return;
        }
        // A bonus neither earned nor viewed leaves the video part as the template has it. The
        // condition mirrors IsMovieRewardView in ContentsTypeAttraction, which picks the template,
        // so the two should change together.
        if (!order.complete && !order.movieViewed) return;
        objectMovie!.SetActive(true);
        objectMovieOn?.SetActive(!order.movieViewed);
        objectMovieOff?.SetActive(order.movieViewed);
        if (order.complete && !order.movieViewed && buttonMovieOn)
        {
            // Old listeners go first, so filling the cell again does not make one tap open the
            // modal twice.
            buttonMovieOn!.onClick.RemoveAllListeners();
            buttonMovieOn.onClick.AddListener(OpenMovieReward);
        }
    }

    public void SetFaceIcon() => imageFaceIcon?.gameObject.SetActive(false);

    public void SetDetail()
    {
        if (!buttonDetail) return;
        bool shown = master!.IsExistsDetail();
        buttonDetail!.gameObject.SetActive(shown);
        buttonDetail.onClick.RemoveAllListeners();
        if (shown) buttonDetail.onClick.AddListener(OpenDetail);
    }

    private void OpenMovieReward() => Open(MovieRewardModal, 0.5f);

    private void OpenDetail() => Open(DetailModal, 0.3f);

    private void Open(string path, float guard)
    {
        // Both buttons share this countdown, so opening one modal also blocks the other: 0.5 s
        // after the video bonus, 0.3 s after the detail.
        if (buttonTimer > 0) return;
        buttonTimer = guard;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.OpenModal);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, (object?)order);
    }

    /// <summary>Once a second of game time, first at once: the end board and the remaining time.</summary>
    public IEnumerator RestTimer()
    {
        while (SetRestTimeImple()) yield return new WaitSeconds(1f);
    }

    /// <summary>One run of the rest-time routine; false when the routine ends.</summary>
    public bool SetRestTimeImple()
    {
        var master = this.master!;
        // Set before the text check, so a template without a rest-time label still gets its end
        // board, though just once, as the routine then ends.
        objectEndBoard?.SetActive(!master.IsChallengePeriod());
        if (!textRestTime) return false;
        bool goOn = true;
        // The order of the tests matters: a forced rest time wins over the period checks and keeps
        // the routine going. A challenge outside its period gets an empty text, one within it the
        // remaining time, and whatever is left the ended text. The first and last of these three
        // cases need no more updates or none are made, so goOn turns false there.
        if (master.IsForceViewRestTime()) textRestTime!.text = master.RestTimeString();
        else if (master.IsNotChallengePeriod())
        {
            textRestTime!.text = "";
            goOn = false;
        }
        else if (master.IsChallengePeriod()) textRestTime!.text = master.RestTimeString();
        else
        {
            textRestTime!.text = ChallengeModal.EventEndedText;
            goOn = false;
        }
        textRestTime.color = ColorF.White;
        return goOn;
    }
}
