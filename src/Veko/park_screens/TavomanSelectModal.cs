using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// How to hand a bun to the robots of this area: the free blue one once it has rested, a red one for
/// pkpk after a confirmation, a red one for a watched video, or the offer wall for more pkpk. A choice
/// asks the park for the bun and closes; the only traffic of its own is the video's report.
/// In the first-run tutorial only the blue bun answers and the modal cannot be closed.
/// </summary>
public sealed class TavomanSelectModal : ModalBase
{
    public const string NormalText = "補充";
    public const float ChoiceHold = 1.5f, ShortHold = 0.5f, RefreshSeconds = 0.1f;
    public const int SoundCancel = 1, SoundOpen = 3, SoundChoice = 10;
    public const string StatusBar = "CoinPkpkStatusBar";
    /// <summary>How long the animations wait for the park's buttons: where no button layer answers, the modal service must not be held.</summary>
    public const float ButtonLayerWaitLimit = 1f;

    public Button? normalBtn, movieBtn, pkpkBtn, freePkpkBtn, closeBtn;
    public GameObject? freePkpkBtnObj, closeBtnObj;
    public Transform? coinPkpkParentTrans;
    public Text? blueCooldownText, movieCooldownText;
    public GameObject? confirmModal, redMask;
    public Text?[] pkpkCosts = [];
    public BarImage? blueTimeBar, redTimeBar1, redTimeBar2;
    public string?[] blueTavomanSprites = new string?[3];
    public Image? blueTavomanImage;

    public bool buttonTapped;
    public float buttonTimer;
    /// <summary>Real time since start when the modal started: the first taps wait <see cref="GameContext.tapOkTime"/> past it.</summary>
    public float startTimeBase;
    public CanvasGroup? canvasGroup;
    public GameEffect gameEffect = new();
    /// <summary>The red bun by video; made when the modal is.</summary>
    [NonSerialized] public ChallengeVideoRoad? road;

    private static long RedPrice => DataCache.ServerConfig?.tavoman_red_pkpk ?? 0;

    protected override void Awake() => road = new ChallengeVideoRoad(this, new ChallengeVideoRoad.Options
    {
        placeCode = PlaceCode.TavomanRed,
        stopVoice = false,
        errorOrder = ChallengeVideoRoad.ErrorOrder.ReportThenClear,
        complete = MovieRewarded,
        failed = () => FailedReward(false),
        afterError = ReplayMusic,
    });

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        freePkpkBtnObj?.SetActive(GameContext.offerWallOn);
        startTimeBase = Time.realtimeSinceStartup;
        normalBtn?.onClick.AddListener(SelectNormal);
        OnBackWhenTop(Modal.TavomanSelect, CloseButtonSp);
        closeBtn?.onClick.AddListener(CloseButtonSp);
        this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.TavomanSelect);

        if (!GameContext.CheckTutorialIsEnd())
        {
            // The tutorial asks for the blue bun: it stands ready, full, and nothing else answers.
            closeBtnObj?.SetActive(false);
            SetNormalButton(true);
            blueTimeBar?.SetPercentage(100);
            ShowParent(blueTimeBar, true);
            ShowBlueSprite(2);
            blueCooldownText?.gameObject.SetActive(false);
            if (movieCooldownText) movieCooldownText!.text = "";
            WritePrices();
            if (freePkpkBtn) freePkpkBtn!.interactable = false;
            while (coinPkpkParentTrans && coinPkpkParentTrans!.Find(StatusBar) is null) yield return null;
            foreach (var path in new[] { StatusBar + "/Coin/Button", StatusBar + "/Pkpk/Button" })
                if (coinPkpkParentTrans?.Find(path)?.GetComponent<Button>() is { } button) button.interactable = false;
        }
        else
        {
            movieBtn?.onClick.AddListener(SelectMovie);
            pkpkBtn?.onClick.AddListener(SelectPkpk);
            this.Subscribe<bool>(CounterTopics.PkpkUpdate, _ => UpdatePkpkButton());
            confirmModal?.SetActive(false);
            WritePrices();
            _UpdateUI();
            StartRoutine(UpdateUI(), nameof(UpdateUI));
            this.Publish(Service.TapjoyOfferWallServiceInstance.SetupTopic);
        }

        // The pkpk label's first refresh may have been answered before this frame.
        yield return UserPkpk.WaitRefreshed(this);
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
    }

    private IEnumerator UpdateUI()
    {
        while (true)
        {
            yield return new WaitSeconds(RefreshSeconds);
            _UpdateUI();
        }
    }

    /// <summary>Every button, bar and text from the player record and the clock.</summary>
    public void _UpdateUI()
    {
        var user = DataCache.User;
        if (user is null) return;
        SetNormalButton(user.CanUseTavomanBlue());

        float per = user.GetTavomanBlueEffectTimePercentage();
        blueTimeBar?.SetPercentage(per);
        ShowParent(blueTimeBar, per > 0);
        ShowBlueSprite(per == 0 ? 2 : user.GetTavomanBlueImageID());

        float rest = user.GetRestSecNextTavomanBlue();
        blueCooldownText?.gameObject.SetActive(rest > 0);
        if (rest > 0 && blueCooldownText) blueCooldownText!.text = GetRestTimeStr(TimeSpan.FromSeconds(rest));

        redMask?.SetActive(!user.CanUseTavomanRedPkpk());
        float per2 = user.GetTavomanRedEffectTimePercentage();
        foreach (var bar in new[] { redTimeBar1, redTimeBar2 })
        {
            bar?.SetPercentage(per2);
            ShowParent(bar, per2 > 0);
        }
        UpdatePkpkButton();

        float movieRest = user.GetRestSecTavomanRedMovie();
        if (movieBtn) movieBtn!.interactable = user.CanUseTavomanRedMovie() && movieRest <= 0;
        movieCooldownText?.gameObject.SetActive(movieRest > 0);
        movieBtn?.transform.Find("Text")?.gameObject.SetActive(movieRest == 0);
        if (movieRest > 0 && movieCooldownText) movieCooldownText!.text = GetRestTimeStr(TimeSpan.FromSeconds(movieRest));
    }

    private void UpdatePkpkButton()
    {
        if (pkpkBtn && DataCache.User is { } user) pkpkBtn!.interactable = user.CanUseTavomanRedPkpk() && user.pkpk >= RedPrice;
    }

    /// <summary>"あと" and the hours and minutes, or the seconds under a minute; whole days are left out.</summary>
    public static string GetRestTimeStr(TimeSpan span)
    {
        int h = span.Hours, m = span.Minutes, s = span.Seconds;
        var text = "あと";
        if (h > 0) text += h.ToString(CultureInfo.InvariantCulture) + "時間";
        if (h > 0 || m > 0) text += m.ToString(CultureInfo.InvariantCulture) + "分";
        else text += s.ToString(CultureInfo.InvariantCulture) + "秒";
        return text;
    }

    private void SetNormalButton(bool enabled)
    {
        if (!normalBtn) return;
        normalBtn!.interactable = enabled;
        if (normalBtn.GetComponentInChildren<Text>() is { } label) label.text = NormalText;
    }

    private void ShowBlueSprite(int index)
    {
        if (blueTavomanImage && index < blueTavomanSprites.Length) blueTavomanImage!.spriteName = blueTavomanSprites[index];
    }

    private static void ShowParent(BarImage? bar, bool shown) => bar?.transform.parent?.gameObject.SetActive(shown);

    private void WritePrices()
    {
        string price = RedPrice.ToString(CultureInfo.InvariantCulture);
        foreach (var label in pkpkCosts)
            if (label) label!.text = price;
    }

    /// <summary>A choice is taken when no other is on hold and, for the first ones, the modal has been up long enough.</summary>
    private bool Accept(float hold, bool afterOpen = true)
    {
        if (buttonTapped || buttonTimer > 0) return false;
        if (afterOpen && Time.realtimeSinceStartup <= startTimeBase + GameContext.tapOkTime) return false;
        buttonTapped = true;
        buttonTimer = hold;
        return true;
    }

    public void SelectNormal()
    {
        if (!Accept(ChoiceHold)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, SoundChoice);
        this.Publish(MainSceneController.TavomanDistributeTopic, TavomanDistributeType.Free);
        if (GameContext.CheckTutorialIsEnd()) this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.TavomanDistribute);
        else GameContext.tutorialProgress = GameContext.TP.TavomanSelectModalTapSelected;
        this.Publish(ModalTopic.Request.Close);
    }

    public void SelectMovie() => StartRoutine(SelectMovie_(), nameof(SelectMovie_));

    public IEnumerator SelectMovie_()
    {
        if (road is null || !Accept(ChoiceHold)) yield break;
        yield return road.QuietThenPlay();
    }

    public void SelectPkpk()
    {
        if (!Accept(ShortHold)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, SoundOpen);
        confirmModal?.SetActive(true);
    }

    /// <summary>The price is settled by the park's request and the server, not here.</summary>
    public void UsePkpk()
    {
        if (!Accept(ShortHold, afterOpen: false)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, SoundChoice);
        this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.TavomanDistribute);
        this.Publish(MainSceneController.TavomanDistributeTopic, TavomanDistributeType.Pkpk);
        this.Publish(ModalTopic.Request.Close);
    }

    public void CloseConfirm()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, SoundCancel);
        confirmModal?.SetActive(false);
    }

    /// <summary>The modal stays: its next refresh sees the balance the offer wall brought.</summary>
    public void PublishTapJoyOfferWall()
    {
        if (!Accept(ShortHold, afterOpen: false)) return;
        this.Publish(Service.TapjoyOfferWallServiceInstance.StartOfferWallTopic);
    }

    public void CloseButtonSp()
    {
        // From the video's tap to its end the modal stays: the bun it may earn is handed out from here.
        if (!GameContext.CheckTutorialIsEnd() || GameContext.movieWorking || road is { underWay: true } || !Accept(ShortHold)) return;
        this.Publish(AudioTopic.Request.SE.PlayName, SoundCancel);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    protected override void Update()
    {
        buttonTimer -= Time.deltaTime;
        if (buttonTimer <= 0) buttonTapped = false;
        road?.Watchdog(Time.deltaTime);
    }

    protected override void OnDestroy() => road?.Abandon();

    private IEnumerator MovieRewarded()
    {
        // The park brings the polling back after the used-bun modal.
        FriendAppearCheckService.ShutDown();
        this.Publish(MainSceneController.TavomanMovieFinishedTopic);
        this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.TavomanDistribute);
        this.Publish(MainSceneController.TavomanDistributeTopic, TavomanDistributeType.Movie);
        this.Publish(ModalTopic.Request.Close);
        yield break;
    }

    /// <summary>A video not watched to the end: the notice, then the modal closes without a bun.</summary>
    public IEnumerator FailedReward(bool stopCoroutineFlag)
    {
        if (stopCoroutineFlag) road?.StopWatchers(ChallengeVideoRoad.Playing, ChallengeVideoRoad.Finished, ChallengeVideoRoad.Close, ChallengeVideoRoad.Error);
        var closed = this.WaitForMessage(ModalTopic.Notice.Closed, 0);
        this.Publish(ModalTopic.Request.OpenToOverlap, Modal.CommonMessage, ChallengeVideoRoad.NotCompletedText);
        yield return new WaitSeconds(0.2f);
        yield return closed;
        yield return new WaitSeconds(0.2f);
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        this.Publish(ModalTopic.Notice.Closed);
        this.Publish(ModalTopic.Request.Close);
    }

    private IEnumerator ReplayMusic()
    {
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        yield break;
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        var hidden = this.WaitForMessage(NeighbourTopics.HideUIFinished, ButtonLayerWaitLimit);
        this.Publish(NeighbourTopics.HideUI);
        yield return gameEffect.Fade(canvasGroup, 0f, 1f, 0.125f);
        yield return hidden;
    }

    public override IEnumerator CloseAnimation()
    {
        var shown = this.WaitForMessage(NeighbourTopics.ShowUIFinished, ButtonLayerWaitLimit);
        this.Publish(NeighbourTopics.ShowUI);
        yield return gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);
        yield return shown;
    }
}
