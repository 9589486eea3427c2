using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Button = Engine.UI.Button;

namespace Veko.UI;

/// <summary>
/// The present box: what the server has sent the player, one row each, with receive-all in the
/// header and a receive button per row. The list is the cache's box as the last answer left it,
/// built again on every "Main.Notice.UserPresentListUpdate" while the box is open.
/// </summary>
public sealed class PresentListModal : ModalBase
{
    public const string ReceiveAllButtonPath = "Panel/Header/ReceiveAllButton";
    /// <summary>The line that says the box is empty, shown instead of an empty list.</summary>
    public const string EmptyLinePath = "Panel/Empty";

    public GameObject? scrollView;
    public PresentListInitializer? initializer;
    public bool modalOn;
    public CanvasGroup? canvasGroup;
    public GameEffect gameEffect = new();
    public float buttonTimer;
    // A receive-all asked and not yet answered: a tap meanwhile would ask again, and its answer tell of nothing received.
    private bool asking;

    protected override void Awake() => scrollView?.SetActive(false);

    protected override void Start() => StartRoutine(Opening0());

    private IEnumerator Opening0()
    {
        modalOn = false;
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.PresentBox);
        yield return BuildList();
        // The screen's premium-currency counter asks for the player record as it is made.
        yield return UserPkpk.WaitRefreshed(this);
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        scrollView?.SetActive(true);
        this.Subscribe(PresentTopics.ListUpdate, () => StartRoutine(BuildList()));
        this.Subscribe(PresentTopics.PkpkCoinUpdate, () => StartRoutine(RefreshCurrency()));
        yield return null;
        modalOn = true;
        buttonTimer = GameContext.tapOkTime;
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup) canvasGroup!.alpha = 0;
        while (!modalOn) yield return null;
        yield return gameEffect.Fade(canvasGroup, 0f, 1f, 0.125f);
    }

    public override IEnumerator CloseAnimation() => gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>
    /// Shows the cache's box. Receive-all can be pressed exactly while the box has presents, set on
    /// every build, so a present that arrives while the box is open can be taken too.
    /// </summary>
    public IEnumerator BuildList()
    {
        var list = DataCache.UserPresents.ToList();
        if (transform.Find(ReceiveAllButtonPath)?.GetComponent<Button>() is { } all)
        {
            all.interactable = list.Count > 0;
            all.onClick.RemoveAllListeners();
            all.onClick.AddListener(() => ReceiveAll(list));
        }
        transform.Find(EmptyLinePath)?.gameObject.SetActive(list.Count == 0);
        if (initializer)
        {
            initializer!.SetupDataList(list);
            initializer.GetComponent<VekoRecycleScroll>()?.Reload();
        }
        yield return null;
    }

    /// <summary>Takes every present; the notice counts the presents this list showed.</summary>
    public void ReceiveAll(IReadOnlyList<UserPresent> shown)
    {
        if (buttonTimer > 0 || asking) return;
        buttonTimer = GameContext.tapOkTime;
        asking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE11);
        int count = shown.Count;
        ApiUtil.Request<UserPresentReceive>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            asking = false;
            StartRoutine(RefreshCurrency());
            this.Publish(Service.Topic.Modal.Request.OpenToOverlap, PresentTopics.ReceiveAllModal, (object?)count);
            this.Publish(PresentTopics.ListUpdate);
            this.Publish(PresentTopics.Received);
        });
    }

    private IEnumerator RefreshCurrency()
    {
        this.Publish(CounterTopics.PkpkUpdate, true);
        yield return UserPkpk.WaitRefreshed(this);
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
    }
}
