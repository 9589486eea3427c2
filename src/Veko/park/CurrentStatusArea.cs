using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// The park's status display: invisible while nothing happens; a gain fades it in, flies the rewards into
/// its counters and, once every fly-in has finished, fades it out and redraws the counters.
/// </summary>
public sealed class CurrentStatusArea : Behaviour
{
    public const float FadeSeconds = 0.3f;
    public const int SweepFrames = 15;
    /// <summary>Redraws the habitory level and the counters from the cache's display amounts.</summary>
    public const string RedrawTopic = "Main.Notice.UserCurrentStatusAreaHabitoryLevelUpdate";

    public CanvasGroup? canvas;
    public GameObject? rewardObjParent;
    public HabitoryLevelCounter? currentHabitoryLvObj;
    public VekoItemCounter? currentCoinObj, currentPkpkObj, currentWoodObj, currentClothObj, currentStoneObj, currentGumObj, currentIronObj;
    public bool isHideWorking;
    public readonly List<GainRewardAnimation> gainRewardAnimations = new();

    protected override void Awake() => DataCache.SetTemporayUserParams();

    protected override void Start()
    {
        ChangeAlpha(0);
        Draw();
        this.Subscribe<GainRewardAnimParams>(GainRewardAnimParams.Topic, Anim);
        this.Subscribe(RedrawTopic, Draw);
    }

    public void Draw()
    {
        if (DataCache.User is { } user) currentHabitoryLvObj?.SetUp(user.level, user.expInCurrentLevel, user.needExp);
        currentCoinObj?.SetUp(DataCache.tmp_coin_display);
        currentPkpkObj?.SetUp(DataCache.tmp_pkpk_display);
        currentWoodObj?.SetUp(DataCache.tmp_material_wood_display);
        currentClothObj?.SetUp(DataCache.tmp_material_cloth_display);
        currentStoneObj?.SetUp(DataCache.tmp_material_stone_display);
        currentGumObj?.SetUp(DataCache.tmp_material_gum_display);
        currentIronObj?.SetUp(DataCache.tmp_material_iron_display);
    }

    public void Anim(GainRewardAnimParams p)
    {
        if (p is null || p.isEmpty()) return;
        Show();
        var holder = new GameObject("GainRewardAnimation");
        holder.transform.SetParent(rewardObjParent ? rewardObjParent!.transform : transform, false);
        holder.transform.localPosition = p.emitPos;
        holder.transform.localScale = System.Numerics.Vector3.One;
        if (p.habitoryExp > 0) currentHabitoryLvObj?.GainExp(p.habitoryExp);
        var animation = holder.AddComponent<GainRewardAnimation>();
        (animation.currentCoinObj, animation.currentPkpkObj, animation.currentWoodObj, animation.currentClothObj) =
            (currentCoinObj, currentPkpkObj, currentWoodObj, currentClothObj);
        (animation.currentStoneObj, animation.currentGumObj, animation.currentIronObj) = (currentStoneObj, currentGumObj, currentIronObj);
        gainRewardAnimations.Add(animation);
        animation.Anim(p);
    }

    protected override void Update()
    {
        if (Time.frameCount % SweepFrames != 0) return;
        foreach (var animation in gainRewardAnimations.ToList())
        {
            if (animation && !animation.isFinished) continue;
            if (animation) Destroy(animation.gameObject);
            gainRewardAnimations.Remove(animation);
        }
        if (gainRewardAnimations.Count > 0 || isHideWorking) return;
        if (canvas && canvas!.alpha > 0.9f) Hide();
        else if ((!canvas || canvas!.alpha <= 0) && ParkSettled() && CountersBehindTheCache()) this.Publish(VekoItemCounter.UpdateTopic);
    }

    private IEnumerable<VekoItemCounter> Counters() =>
        new[] { currentCoinObj, currentPkpkObj, currentWoodObj, currentClothObj, currentStoneObj, currentGumObj, currentIronObj }
            .Where(c => c).Select(c => c!);

    /// <summary>
    /// A presentation may skip a fly-in (an arriving friend that never showed) whose amounts the cache already
    /// holds; with nothing flying and nothing on its way, the counters differing from the cache are behind it.
    /// </summary>
    public bool CountersBehindTheCache() => Counters().Any(c => c.CachedBalance() is long balance && balance != c.currentValue);

    /// <summary>
    /// Nothing in the park can still fly amounts in: no presentation, screen, request or result waiting. The
    /// background frame does not count: it flies nothing in, and a picture's download bar raises it while shown.
    /// </summary>
    public static bool ParkSettled() =>
        GameContext.currentScene == Brennow.Settings.Scene.Main && GameContext.CheckTutorialIsEnd()
        && GameContext.gamePhase == GameContext.GP.NotSet && GameContext.openModalCounter == 0
        && !GameContext.tavomanCastResultProcessNow && !GameContext.movieWorking
        && !GameContext.selectRestNow && DataCache.UnpresentedCastResult is null
        && (ApiUtilService.instance is not { } api || !api || api.pendingCount == 0);

    public void Show() => Tween.Value(0f, 1f, FadeSeconds, ChangeAlpha).SetEase(Ease.OutQuad);

    public void Hide()
    {
        isHideWorking = true;
        Tween.Value(1f, 0f, FadeSeconds, ChangeAlpha).SetEase(Ease.OutQuad).OnComplete(HideFinished);
    }

    public void HideFinished()
    {
        if (!this) return;
        isHideWorking = false;
        Draw();
    }

    public void ChangeAlpha(float value)
    {
        if (this && canvas) canvas!.alpha = value;
    }
}
