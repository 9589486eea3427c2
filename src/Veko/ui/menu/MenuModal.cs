using System.Collections;
using Brennow.EasingFunctions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using NaviTopics = Veko.Service.Topic.NavigationModal;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The park's main menu. Opens and closes with a fade and a circle closing in on the panel; shows
/// the present box's count, the noon/night mark of the server clock, and on the first visits the
/// guide's explanation and one attraction-tutorial step. Its other buttons work by themselves.
/// </summary>
public sealed class MenuModal : ModalBase
{
    private const string NavigationRoutine = "Navigation";
    private const int CancelSound = 1;
    private const int AttractionTutorialPageSet = 10;
    private const float MarkRefreshSeconds = 1f;
    private const float TutorialEndWait = 0.3f;
    private const int BadgeMax = 99;

    public float playTime = 0.125f;
    public float maxRadius = 720f;
    public float minRadius = 280f;
    public CanvasGroup? canvasGroup;

    /// <summary>Id of the circle shader's radius, shared by all menus.</summary>
    public static int radiusHash;
    /// <summary>The panel's circle material, loaded once per process and shared by all menus.</summary>
    public static Material? panelMaterial;

    /// <summary>Picture names of the noon mark: element 0 lit, element 1 unlit.</summary>
    public string[] noonOnOff = [];
    /// <summary>Picture names of the night mark: element 0 lit, element 1 unlit.</summary>
    public string[] nightOnOff = [];

    public bool naviModalNoticeOpened;
    public bool naviModalNoticeClosed;
    /// <summary>Seconds since the noon/night mark was last refreshed.</summary>
    public float elapsedTime;
    /// <summary>Guard time left after a close; a close counts only at 0 or below.</summary>
    public float buttonTimer;
    private bool parkFreed;

    protected override void Awake()
    {
        buttonTimer = 0;
        ApplyPanelMaterial();
        UpdatePresentButton();
        this.Subscribe(NeighbourTopics.UserPresentListUpdate, UpdatePresentButton);
        SetNoonNightMark();
#if !VEKO_DEBUG
        if (transform.Find("DebugButton") is { } debugButton) Destroy(debugButton.gameObject);
#endif
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.Menu);
        this.Subscribe(NeighbourTopics.BackButtonPushed, OnBackKey);
        this.Subscribe(NaviTopics.Notice.Opened, () => naviModalNoticeOpened = true);
        this.Subscribe(NaviTopics.Notice.Closed, () => naviModalNoticeClosed = true);
        CheckNavigation();
    }

    private void ApplyPanelMaterial()
    {
        var panel = transform.Find("Panel")?.GetComponent<Image>();
        if (panelMaterial is null)
        {
            MenuMaterials.Install();
            // Our pictures carry their alpha in themselves; a separate alpha texture never comes.
            const bool separateAlpha = false;
            panelMaterial = Resources.Load<Material>(separateAlpha ? MenuMaterials.CircleSeparateAlpha : MenuMaterials.Circle);
            radiusHash = Shader.PropertyToID(Shader.CircleRadiusProperty);
        }
        if (panel) panel!.material = panelMaterial;
    }

    /// <summary>The present button takes taps and shows its badge only with presents in the box; the badge counts up to 99.</summary>
    public void UpdatePresentButton()
    {
        int n = DataCache.UserPresents?.Length ?? 0;
        Transform? present = transform.Find("Present/PresentButton");
        if (present is null) return;
        if (present.GetComponent<Button>() is { } button) button.interactable = n > 0;
        if (present.Find("Count") is { } badge) badge.gameObject.SetActive(n > 0);
        if (present.Find("Count/Text")?.GetComponent<Text>() is { } label) label.text = Math.Min(n, BadgeMax).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The mark of the server clock's zone shows lit, the other unlit.</summary>
    public void SetNoonNightMark()
    {
        int z = GameDateTime.IsNightZone() ? 1 : 0;
        Show("Noon", noonOnOff, z);
        Show("Night", nightOnOff, 1 - z);
    }

    private void Show(string child, string[] pictures, int index)
    {
        if (index >= pictures.Length || transform.Find(child)?.GetComponent<Image>() is not { } image) return;
        image.sprite = null;
        image.spriteName = pictures[index];
    }

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (elapsedTime >= MarkRefreshSeconds)
        {
            elapsedTime = 0;
            SetNoonNightMark();
        }
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>(Re)starts the first-visit guidance.</summary>
    public void CheckNavigation()
    {
        StopRoutine(NavigationRoutine);
        StartRoutine(NavigationRoutine, Navigation());
    }

    private IEnumerator Navigation()
    {
        string firstVisitKey = NaviTopics.CallPhase.FirstVisitMenu;
        if (SettingsStore.GetInt(firstVisitKey, 0) == 0)
        {
            naviModalNoticeOpened = naviModalNoticeClosed = false;
            this.Publish(NaviTopics.Request.FirstVisit, firstVisitKey);
            while (!naviModalNoticeOpened) yield return null;
            SettingsStore.SetInt(firstVisitKey, 1);
            SettingsStore.Save();
            while (!naviModalNoticeClosed) yield return null;
        }
        string progressKey = GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS;
        if (DataCache.ServerConfig?.attraction_publish != true || GameContext.attractionTutorialFinished
            || SettingsStore.GetInt(progressKey, 0) != (int)GameContext.Atp.HabitoryNaviFinished) yield break;
        SettingsStore.SetInt(progressKey, (int)GameContext.Atp.MainMenuNaviBegin);
        SettingsStore.Save();
        GameContext.gamePhase = GameContext.GP.AttractionTutorial2;
        naviModalNoticeOpened = naviModalNoticeClosed = false;
        this.Publish(NaviTopics.Request.AttractionTutorial, AttractionTutorialPageSet);
        while (!naviModalNoticeOpened) yield return null;
        while (!naviModalNoticeClosed) yield return null;
        SettingsStore.SetInt(progressKey, (int)GameContext.Atp.MainMenuNaviFinished);
        SettingsStore.Save();
        yield return new WaitSeconds(TutorialEndWait);
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
    }

    /// <summary>The back key closes the menu only while it is the top modal; one opened from it closes first, through the modal service.</summary>
    private void OnBackKey()
    {
        if (ModalService.instance is { triggered: true } || GameContext.modalStack is not { Count: > 0 } stack || stack.Peek() != Modal.Menu) return;
        CloseButtonSp();
    }

    /// <summary>Closes the menu (the back key and the menu's close control): restarts the polling and frees the game phase.</summary>
    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GameContext.tapOkTime;
        FreePark();
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, CancelSound);
        this.Publish(Topics.Request.Close);
        this.Publish(Topics.Notice.CloseButtonPushed);
    }

    private void FreePark()
    {
        parkFreed = true;
        Veko.Main.FriendAppearCheckService.StartUp();
        this.Publish(NeighbourTopics.FriendAppearCheckStart);
        // Freed from within a delivery (the back key, the modal service's close), the new service's subscription
        // is only booked and misses that publish; asked directly, a loop already running ends at once.
        Veko.Main.FriendAppearCheckService.instance?.CheckStart();
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    public override void OnClose()
    {
        // Closed by another road (a message that replaces every open modal, as a refused take-over's does):
        // the park is freed all the same, or its menu button would never take a tap again.
        if (!parkFreed) FreePark();
        StartRoutine(ShowParkButtons());
    }

    private IEnumerator ShowParkButtons()
    {
        bool shown = false;
        var finished = this.Subscribe(NeighbourTopics.ShowUIFinished, () => shown = true);
        this.Publish(NeighbourTopics.ShowUI);
        while (!shown) yield return null;
        finished.Subscriber.Unsubscribe(finished);
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        return EffectApply(0f, 1f);
    }

    public override IEnumerator CloseAnimation() => EffectApply(1f, 0f);

    /// <summary>Alpha from <paramref name="from"/> to <paramref name="to"/> and the circle from wide to narrow along it, over <see cref="playTime"/>.</summary>
    public IEnumerator EffectApply(float from, float to)
    {
        float elapsed = 0f;
        while (true)
        {
            float ratio = from + (to - from) * elapsed / playTime;
            SetAlpha(ratio);
            panelMaterial?.SetFloat(radiusHash, Easing<Circle>.Out(maxRadius, minRadius, ratio));
            yield return null;
            elapsed += Time.deltaTime;
            if (elapsed >= playTime) break;
        }
        SetAlpha(to);
        panelMaterial?.SetFloat(radiusHash, maxRadius + (minRadius - maxRadius) * to);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup) canvasGroup!.alpha = alpha;
    }
}
