/*
 * Shows one bonus reward, plays a video for it through ChallengeVideoRoad, claims it from the
 * server and then reveals the result. Setup reads the list row, picks the single reward to
 * display, computes the held and resulting amounts and fills both panels in advance.
 * PlayMovieReward hands control to the road, which has been given CompleteReward, FailedReward and
 * BackToTitle as its routines for completion, failure and the aftermath of an error.
 * CompleteReward sends the claim, and only an accepted one goes on to refresh the counters and
 * make panel2 visible. Setup must have run with a valid order first, because without a road the
 * video button does nothing.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The later video bonus of a cleared event, daily or common challenge, opened from its list row:
/// the reward, what the player holds and will hold, the video button, and after the claim the result.
/// </summary>
public sealed class ChallengeMovieRewardModal : FadeModalBase
{
    public const string FailedText = ChallengeVideoRoad.NotCompletedText;
    public const string BackToTitleText = "タイトル画面に戻ります。";
    /// <summary>
    /// Upper bound for the "after" figure of pkpk, coins and attraction items; it limits the text
    /// only, not what is claimed.
    /// </summary>
    public const long DisplayCap = 999_999_999;

    public GameObject? panel1, panel2;
    public CanvasGroup? p2canvasGroup;
    public string? spritePkpk, spriteCoin, spriteAttractionCoin, spriteAttractionTicket;
    public string?[] spriteMaterial = new string?[5];
    public GameObject? closeButtonObj;
    public Text? p1captionName, p1rewardNumber, p2rewardNumber, p1attentionExpireText, p2totalText;
    public Button? movieButton;
    public GameObject? p1alertObj, p2alertObj, p1rewardObj, p2rewardObj;
    public Image? p1rewardImage, p2rewardImage;
    public GameObject? p1rewardImageAsyncObj, p2rewardImageAsyncObj;

    public ChallengeListViewOrder? order;
    /// <summary>
    /// Set in Setup when the bonus lands exactly on the material limit, and read after the claim to
    /// decide whether p2alertObj is shown.
    /// </summary>
    public bool materialBecameMax;
    /// <summary>
    /// Seconds during which both button handlers ignore presses; Update counts it down.
    /// </summary>
    public float buttonTimer;
    public ChallengeVideoRoad? road;

    public override void Setup(object? data)
    {
        order = data as ChallengeListViewOrder;
        panel1?.SetActive(true);
        // panel2 is active from the start but transparent, so its contents can be filled now and
        // revealed later by setting alpha to 1.
        if (p2canvasGroup) p2canvasGroup!.alpha = 0;
        panel2?.SetActive(true);
        materialBecameMax = false;
        if (order is null) return;
        if (p1captionName) p1captionName!.text = order.text;
        // Created only after the null check on order, since CompleteReward dereferences order
        // without testing it.
        road = new ChallengeVideoRoad(this, new ChallengeVideoRoad.Options
        {
            placeCode = PlaceCode.Challenge,
            stopVoice = false,
            replayAfterClose = false,
            errorOrder = ChallengeVideoRoad.ErrorOrder.ClearThenReport,
            complete = CompleteReward,
            failed = FailedReward,
            afterError = BackToTitle,
        });

        var user = DataCache.User;
        // The order here is a contract: the index found below also selects from the user's
        // materials and from spriteMaterial, so all three must list the materials alike.
        long[] materials = [order.wood, order.cloth, order.stone, order.gum, order.iron];
        int material = -1;
        long amount, owned;
        string? icon;
        // The first positive reward wins and the rest are not shown: a row with coin 500 and wood
        // 3 displays 500 coins. In that case material stays -1, which later keeps the material
        // limit out of play.
        if (order.pkpk > 0) (amount, owned, icon) = (order.pkpk, user?.pkpk ?? 0, spritePkpk);
        else if (order.coin > 0) (amount, owned, icon) = (order.coin, user?.coin ?? 0, spriteCoin);
        else if ((material = Array.FindIndex(materials, v => v > 0)) >= 0)
            (amount, owned, icon) = (materials[material], user?.materials.ElementAtOrDefault(material) ?? 0, spriteMaterial.ElementAtOrDefault(material));
        else if (order.attraction_coin > 0) (amount, owned, icon) = (order.attraction_coin, user?.attraction_coin ?? 0, spriteAttractionCoin);
        else if (order.attraction_ticket > 0) (amount, owned, icon) = (order.attraction_ticket, user?.attraction_ticket ?? 0, spriteAttractionTicket);
        else if (order.toyId > 0) (amount, owned, icon) = (order.toyCount, DataCache.UserToyDict.GetValueOrDefault(order.toyId)?.count ?? 0, null);
        else
        {
            (amount, owned, icon) = (0, 0, spritePkpk);
            // With no reward set, the modal still opens showing an amount of 0, and the
            // misconfiguration is reported, under player id 0 if no user is cached.
            GameContext.SendClientReport(user?.playerid ?? 0, "チャレンジ報酬：動画視聴２倍設定エラー", "ChallengeMovieRewardModal : ボーナス付与できる報酬が指定されていません。");
        }

        bool toy = order.toyId > 0;
        foreach (var image in new[] { p1rewardImage, p2rewardImage })
        {
            image?.gameObject.SetActive(!toy);
            if (image && !toy) image!.spriteName = icon;
        }
        foreach (var holder in new[] { p1rewardImageAsyncObj, p2rewardImageAsyncObj })
        {
            holder?.SetActive(toy);
            // The icon loads only if the toy exists and its asset info has exactly two elements,
            // bundle then asset; otherwise the holder is active but nothing is loaded into it.
            if (toy && holder?.GetComponent<ImageAsync>() is { } async && Toy.GetById(order.toyId)?.GetIconAssetInfo() is [var bundle, var asset])
                async.LoadAsync(bundle, asset, Engine.Rendering.ColorF.FromColor32(Brennow.Colors.White.clear), Engine.Rendering.ColorF.FromColor32(Brennow.Colors.White.opaque));
        }
        string number = amount.ToString("#,0", CultureInfo.InvariantCulture);
        if (p1rewardNumber) p1rewardNumber!.text = number;
        if (p2rewardNumber) p2rewardNumber!.text = number;
        p1alertObj?.SetActive(false);
        p2alertObj?.SetActive(false);

        // A toy total passes through none of the limits below and is shown as the plain sum.
        long total = owned + amount;
        bool pkpkOrCoin = order.pkpk > 0 || order.coin > 0;
        if (pkpkOrCoin) total = Math.Min(total, DisplayCap);
        else if (material >= 0)
        {
            // The limit read for wood is applied to whichever material was chosen. If it were
            // 9,999 with 9,990 held, a bonus of 9 gives exactly 9,999 and sets materialBecameMax,
            // while a bonus of 10 exceeds it, shows the alert and disables the video button.
            int cap = GameContext.GetMaterialMaxCount(InventoryID.Wood);
            if (total > cap)
            {
                SetChildText(p1alertObj, string.Format(CultureInfo.InvariantCulture, "材料が所持上限{0}こを超えるため\n動画視聴できません。", cap));
                p1alertObj?.SetActive(true);
                if (movieButton) movieButton!.interactable = false;
                total = cap;
            }
            else if (total == cap) materialBecameMax = true;
        }
        else if (order.attraction_coin > 0 || order.attraction_ticket > 0) total = Math.Min(total, DisplayCap);

        const string period = "※未視聴の場合、チャレンジ期間が終了すると\n　視聴できなくなります。";
        const string daily = "※未視聴の場合、日付が変わるとリセットされ\n　視聴できなくなります。";
        // A common challenge whose master row is missing gets the period wording, as does one that
        // is not daily.
        if (p1attentionExpireText)
            p1attentionExpireText!.text = order.type switch
            {
                ChallengeListViewOrder.Type.Event => period,
                ChallengeListViewOrder.Type.ChallengeCommon => Challenge.GetById((int)order.id) is { } row && row.IsChallengeDaily() ? daily : period,
                _ => daily,
            };
        if (p2totalText)
            p2totalText!.text = string.Format(CultureInfo.InvariantCulture, "　　所持数　{0:#,0} → " + CommonString.Yellow + "{1:#,0}</color>　　", owned, total);
    }

    private static void SetChildText(GameObject? parent, string text)
    {
        if (parent?.transform.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
    }

    protected override void Update()
    {
        // The road has no frame update of its own here, so its watchdog advances only through this
        // call.
        road?.Watchdog(Time.deltaTime);
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    protected override void OnDestroy() => road?.Abandon();

    /// <summary>
    /// Holds the back key while the road is under way, so it is released again once the road
    /// reports otherwise.
    /// </summary>
    public override bool holdsBackKey => road is { underWay: true };

    public void PlayMovieReward()
    {
        if (buttonTimer > 0 || road is null) return;
        buttonTimer = 0.5f;
        // The close button stays hidden until the result is displayed; the failure path closes the
        // modal itself.
        closeButtonObj?.SetActive(false);
        if (movieButton) movieButton!.interactable = false;
        panel1?.SetActive(false);
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        StartRoutine(road.QuietThenPlay());
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.3f;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    private IEnumerator CompleteReward()
    {
        yield return new WaitRealSeconds(0.2f);
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        // The request answers through a callback, so these two locals carry its outcome back to
        // the polling loop below.
        bool answered = false, refused = false;
        // A bonus the server refused comes with its message: nothing was paid to show.
        Action<ResponseParser> done = parser => (answered, refused) = (true, parser.HasMessage);
        // Each challenge type has its own request and its own id key; an unknown type ends the
        // routine without a claim.
        switch (order!.type)
        {
            case ChallengeListViewOrder.Type.Event:
                ApiUtil.Request<ChallengeEventRewardComplete>(new() { ["challenge_event_id"] = order.id }, done); break;
            case ChallengeListViewOrder.Type.ChallengeCommon:
                ApiUtil.Request<ChallengeRewardComplete>(new() { ["challenge_id"] = order.id }, done); break;
            case ChallengeListViewOrder.Type.Daily:
                ApiUtil.Request<ChallengeDailyRewardComplete>(new() { ["challenge_daily_id"] = order.id }, done); break;
            default: yield break;
        }
        while (!answered) yield return null;
        if (refused)
        {
            yield return road!.CloseAfterServerMessage();
            yield break;
        }
        yield return DisplayUpdateAfterCompleteReward();
    }

    private IEnumerator DisplayUpdateAfterCompleteReward()
    {
        // The wait is prepared before the update is requested, so that a finish notice sent
        // promptly is not missed. The coin count is read from the cache only after this wait.
        var refreshed = this.WaitForMessage(CounterTopics.PkpkUpdateFinished, 0);
        this.Publish(CounterTopics.PkpkUpdate, true);
        yield return refreshed;
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        yield return new WaitRealSeconds(0.2f);
        // Event and daily rows share the limited list's update; only common challenges use the
        // other topic.
        this.Publish(order!.type == ChallengeListViewOrder.Type.ChallengeCommon ? ChallengeModal.ChallengeCommonUpdate : ChallengeModal.ChallengeLimitedUpdate);
        SetChildText(p2alertObj, string.Format(CultureInfo.InvariantCulture, "材料が所持上限{0}こに達しました。", GameContext.GetMaterialMaxCount(InventoryID.Wood)));
        p2alertObj?.SetActive(materialBecameMax);
        this.Publish(AudioTopic.Request.SE.PlayJingleName, 4);
        // Ignores close presses for 0.3 seconds as the button reappears, so a stray tap does not
        // dismiss the result.
        buttonTimer = 0.3f;
        yield return null;
        if (p2canvasGroup) p2canvasGroup!.alpha = 1;
        closeButtonObj?.SetActive(true);
    }

    private IEnumerator FailedReward()
    {
        this.Publish(ModalTopic.Request.OpenToOverlap, Modal.CommonMessage, FailedText);
        yield return new WaitSeconds(0.2f);
        // Music resumes and the modal closes only after a closed notice arrives, which leaves the
        // player time to read the message.
        yield return this.WaitForMessage(ModalTopic.Notice.Closed, 0);
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        yield return new WaitSeconds(0.2f);
        this.Publish(ModalTopic.Notice.Closed);
        this.Publish(ModalTopic.Request.Close);
    }

    private IEnumerator BackToTitle()
    {
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        bool closed = false;
        // Only the common message's closing counts; notices for other modals are ignored, and the
        // |= keeps a later one from resetting the flag.
        this.Subscribe<string>(ModalTopic.Notice.Closed, path => closed |= path == Modal.CommonMessage);
        while (!closed) yield return null;
        yield return new WaitSeconds(1.5f);
        this.Publish(Service.Topic.ServerError.ForceReload, BackToTitleText);
    }
}
