using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow;
using Engine;
using Engine.Bundles;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

// The sparkles of the shown area: their effects on the area's sparkle spots, switched on when their
// time has come, and a tap that catches one, shows its reward and tells the server.
public sealed partial class AreaTapHandler
{
    public enum SparkleRarity
    {
        NORMAL = 1,
        RARE = 2,
    }

    /// <summary>One sparkle of the shown area, with the one reward it carries.</summary>
    public sealed class UserSparkle
    {
        public long id;
        public long active_start;
        public int spot_no;
        public SparkleRarity rarity;
        public int take_pkpk_free, take_coin, take_wood, take_cloth, take_stone, take_gum, take_iron;

        public static UserSparkle From(UserKirakira k) => new()
        {
            id = k.id,
            active_start = k.active_start,
            spot_no = k.spot_no,
            rarity = k.kirakira_effect_id == 2 ? SparkleRarity.RARE : SparkleRarity.NORMAL,
            take_pkpk_free = k.inventory_id == 2 ? k.inventory_count : 0,
            take_coin = k.inventory_id == 4 ? k.inventory_count : 0,
            take_wood = k.inventory_id == 5 ? k.inventory_count : 0,
            take_cloth = k.inventory_id == 6 ? k.inventory_count : 0,
            take_stone = k.inventory_id == 7 ? k.inventory_count : 0,
            take_gum = k.inventory_id == 8 ? k.inventory_count : 0,
            take_iron = k.inventory_id == 9 ? k.inventory_count : 0,
        };

        /// <summary>The amounts in the order pkpk, coin, wood, cloth, stone, gum, iron.</summary>
        public int[] Amounts => [take_pkpk_free, take_coin, take_wood, take_cloth, take_stone, take_gum, take_iron];
    }

    /// <summary>The effect objects of one sparkle spot; the root's box is the sparkle's hit area.</summary>
    public sealed class SparkleObjectInfo
    {
        public Transform? transformRoot;
        public GameObject? normalObj;
        public GameObject? rareObj;
    }

    public const string SparklesRequest = "Main.Request.UpdateAndDrawAllAppearingSparkles";
    public const string SparklesFinished = "Main.Notice.UpdateAndDrawAllAppearingSparklesFinished";
    public const string SparkleRewardName = "AreaTapHandler_gotItem";
    public const string SparkleReportTitle = "エフェクトタップ";
    public const string SparkleReportMessage = "報酬が設定されていません。 エリア{0} スポット{1}";
    public const float RewardTopY = 500, EmitTopY = 530;

    public List<UserSparkle> userSparkles = new();
    public Dictionary<int, SparkleObjectInfo> spotNoSparkles = new();
    public Dictionary<int, Transform> numberTransDict = new();
    public Transform? sparklesRootTrans;
    public bool sparklesInitFinished;
    public bool workingDrawAllAppearingSparkles;
    public bool workingSparkleTapJudge;
    /// <summary>The last show/hide pass found a modal over the park.</summary>
    public bool sparklesCovered;
    public bool apiUserKirakiraCatchFinished;
    public int triggeredSparkleEffectSpotNo;
    public SparkleEffectSettings rareEffectSettings = new();
    public string areaSparkleBundlename = "area_sparkle";

    private void SubscribeSparkles() => this.Subscribe(SparklesRequest, () =>
    {
        UpdateUserSparkles();
        StartRoutine(CheckSparkleAppear(), nameof(CheckSparkleAppear));
    });

    /// <summary>Lists the cached sparkles of the shown area not listed yet; listed ones stay as they are.</summary>
    public void UpdateUserSparkles()
    {
        foreach (var k in DataCache.UserKirakiraDict.Values)
        {
            if (k.area_id != areaId || userSparkles.Any(s => s.id == k.id)) continue;
            var sparkle = UserSparkle.From(k);
            userSparkles.Add(sparkle);
            if (GameContext.debugInfoDraw) GameContext.debugInfoSparkles[k.active_start] = DebugText(k);
        }
    }

    private static string DebugText(UserKirakira k) => string.Format(CultureInfo.InvariantCulture, "{0} SPOT:{1} {2} x {3}",
        DateTimeOffset.FromUnixTimeSeconds(k.active_start).ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture), k.spot_no,
        Master.Inventory.GetById(k.inventory_id)?.name ?? k.inventory_id.ToString(CultureInfo.InvariantCulture), k.inventory_count);

    public IEnumerator CheckSparkleAppear()
    {
        yield return new WaitSeconds(1);
        while (true)
        {
            yield return new WaitSeconds(1);
            yield return DrawAllAppearingSparkles();
        }
    }

    /// <summary>A modal came over the park or went: the sparkles follow at once rather than at the next pass.</summary>
    private void FollowModalOverPark()
    {
        if (sparklesInitFinished && !workingDrawAllAppearingSparkles && sparklesCovered != ModalOverPark.Shown)
            StartRoutine(DrawAllAppearingSparkles());
    }

    /// <summary>One pass: each listed sparkle's effect is on exactly when its time has come and no modal stands over the park.</summary>
    public IEnumerator DrawAllAppearingSparkles()
    {
        if (workingDrawAllAppearingSparkles) yield break;
        workingDrawAllAppearingSparkles = true;
        if (!sparklesInitFinished)
        {
            yield return DrawAllSparkles();
            sparklesInitFinished = true;
        }
        long now = DataCache.ServerNowTime();
        sparklesCovered = ModalOverPark.Shown;
        foreach (var sparkle in userSparkles)
        {
            if (!spotNoSparkles.TryGetValue(sparkle.spot_no, out var info)) continue;
            // Under a modal the sparkles keep out of sight (the menu shows the park through its middle).
            bool due = sparkle.active_start <= now && !sparklesCovered;
            if (info.normalObj) info.normalObj!.SetActive(sparkle.rarity == SparkleRarity.NORMAL && due);
            if (!info.rareObj) continue;
            bool rareWasOn = info.rareObj!.activeSelf, rareOn = sparkle.rarity == SparkleRarity.RARE && due;
            info.rareObj.SetActive(rareOn);
            if (rareOn && !rareWasOn) info.rareObj.transform.Find("Main")?.GetComponent<SparkleTextureChanger>()?.StartParticleCheck();
        }
        this.Publish(SparklesFinished);
        workingDrawAllAppearingSparkles = false;
    }

    /// <summary>Builds the effect objects on every sparkle spot, numbered 1, 2, ... in child order.</summary>
    public IEnumerator DrawAllSparkles()
    {
        sparklesRootTrans = GameObject.Find(AreaBackgroundFactory.AreaObjectName + "/Sparkles")?.transform;
        rareEffectSettings = new SparkleEffectSettings();
        TextAsset? settingsText = null;
        yield return AreaBackgroundFactory.Load(areaSparkleBundlename, "Settings-rare-effect", typeof(TextAsset), a => settingsText = a as TextAsset);
        if (settingsText is not null && SparkleEffectSettings.FromJson(settingsText.text) is { } loaded) rareEffectSettings = loaded;
        if (sparklesRootTrans is null) yield break;
        for (int i = 0; i < sparklesRootTrans.childCount; i++)
        {
            int number = i + 1;
            Transform spot = sparklesRootTrans.GetChild(i);
            spot.localScale = Vector3.One;
            yield return InstantiateSparkleEffect(spot);
            if (spot.Find("Effect") is not { } effect) continue;
            var info = new SparkleObjectInfo
            {
                transformRoot = effect, normalObj = effect.Find("Normal")?.gameObject, rareObj = effect.Find("Rare")?.gameObject,
            };
            if (rareEffectSettings.sequentialNumberOfTexture > 0 && info.rareObj?.transform.Find(rareEffectSettings.sequentialTargetObjectName) is { } target)
                target.gameObject.AddComponent<SparkleTextureChanger>().Setup(rareEffectSettings);
            info.normalObj?.SetActive(false);
            info.rareObj?.SetActive(false);
            spotNoSparkles[number] = info;
        }
    }

    public IEnumerator InstantiateSparkleEffect(Transform spot)
    {
        GameObject? template = null;
        yield return AreaBackgroundFactory.Load(areaSparkleBundlename, "effect", typeof(GameObject), a => template = a as GameObject);
        if (template is null) yield break;
        var effect = Instantiate(template, spot);
        effect.name = "Effect";
        effect.transform.localPosition = Vector3.Zero;
        effect.layer = ParkPhysics.Layer(ParkPhysics.Sparkle);
        // The sparkle's particles belong to the area, so the area camera draws them.
        if (ComponentCache.Contains(AreaBackgroundFactory.CameraKey))
            foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(true))
                particles.targetCamera = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);
    }

    /// <summary>The sparkle spot named by the number, or none.</summary>
    public Transform? GetNumberTrans(int spotNo)
    {
        if (numberTransDict.TryGetValue(spotNo, out var cached)) return cached;
        if (sparklesRootTrans?.Find(spotNo.ToString(CultureInfo.InvariantCulture)) is not { } found) return null;
        numberTransDict[spotNo] = found;
        return found;
    }

    /// <summary>Catches the sparkle under a first touch, if one is there and may be caught; true when it did.</summary>
    public bool SparkleTapJudge(Vector2 position)
    {
        if (workingSparkleTapJudge) return false;
        workingSparkleTapJudge = true;
        if (workingDrawAllAppearingSparkles || !GameContext.CheckGamePhaseScreenTapOk() || GameContext.openModalCounter > 0
            || GameContext.friendAppearSoonTimer > 0 || GameContext.invalidTapTimerToFriendRoSparkle > 0 || WorldPoint(position) is not { } p)
        {
            workingSparkleTapJudge = false;
            return false;
        }
        long now = DataCache.ServerNowTime();
        var sparkle = userSparkles.FirstOrDefault(s => s.active_start + 1 <= now && spotNoSparkles.TryGetValue(s.spot_no, out var info)
            && info.transformRoot?.GetComponent<BoxCollider2D>() is { } box && box.OverlapPoint(p));
        if (sparkle is null)
        {
            workingSparkleTapJudge = false;
            return false;
        }
        if (sparkle.Amounts.Sum() == 0)
        {
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, SparkleReportTitle,
                string.Format(CultureInfo.InvariantCulture, SparkleReportMessage, areaId, sparkle.spot_no));
            workingSparkleTapJudge = false;
            return false;
        }
        GameContext.gamePhase = GameContext.GP.SparkleTapped;
        userSparkles.Remove(sparkle);
        GameContext.debugInfoSparkles.Remove(sparkle.active_start);
        var objects = spotNoSparkles[sparkle.spot_no];
        objects.normalObj?.SetActive(false);
        objects.rareObj?.SetActive(false);
        this.Publish(TapEffect.DrawSparkleTopic, TapEffectPoint(position));
        this.Publish("Audio.Request.SE.PlayName", 10);
        apiUserKirakiraCatchFinished = false;
        StartRoutine(DrawSparkleTapReward(sparkle, position), nameof(DrawSparkleTapReward));
        var fields = new Dictionary<string, object?> { ["ids"] = new[] { sparkle.id }, ["playerid"] = DataCache.User?.playerid ?? 0 };
        ApiUtil.Request<UserKirakiraCatch>(fields, _ =>
        {
            workingSparkleTapJudge = false;
            apiUserKirakiraCatchFinished = true;
        });
        return true;
    }

    // The burst is drawn in the space of the tap effect's camera (the main camera).
    private static Vector3 TapEffectPoint(Vector2 screen) =>
        Camera.main is { } camera ? camera.ScreenToWorldPoint(screen) : new Vector3(screen, 0);

    /// <summary>A screen point in the UI canvas's own space (origin at its centre, y up), where the reward is shown.</summary>
    public static Vector3 RewardPoint(Vector2 screen) =>
        new(screen.X - Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f - screen.Y, 0);

    /// <summary>How far left and right a pop-up of this amount may stand, so that its number stays on screen.</summary>
    public static (float min, float max) RewardPopUpRange(long amount) => amount switch
    {
        >= 1000 => (-200, 180),
        >= 100 => (-230, 220),
        > 9 => (-260, 220),
        _ => (-270, 250),
    };

    /// <summary>Shows what the caught sparkle gave, flies it to the status display and waits for the server's answer.</summary>
    public IEnumerator DrawSparkleTapReward(UserSparkle sparkle, Vector2 position)
    {
        Vector3 p = RewardPoint(position);
        if (p.Y >= RewardTopY) p = new Vector3(p.X, RewardTopY, 0);
        float offset = 0, shift = 0;
        var pattern = GainRewardAnimPattern.SHOW;
        int[] amounts = sparkle.Amounts;
        if (amounts.All(a => a <= 1))
        {
            p.X = Math.Clamp(p.X, -310, 320);
        }
        else
        {
            var popUp = ShowRewardPopUp(sparkle, ref p);
            yield return new WaitRealSeconds(0.25f);
            if (popUp) StartRoutine(WaitShortAndDestroyRewardObj(popUp!), nameof(WaitShortAndDestroyRewardObj));
            (offset, shift, pattern) = (120, -20, GainRewardAnimPattern.BOUND);
        }
        this.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams
        {
            name = SparkleRewardName, emitPos = new Vector3(p.X + shift, Math.Min(p.Y + offset, EmitTopY), 0), pattern = pattern,
            pkpk = sparkle.take_pkpk_free, coin = sparkle.take_coin, wood = sparkle.take_wood, cloth = sparkle.take_cloth,
            stone = sparkle.take_stone, gum = sparkle.take_gum, iron = sparkle.take_iron,
        });
        while (!apiUserKirakiraCatchFinished) yield return null;
        UpdateUserSparkles();
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    // The pop-up of several items; p's x is kept where the last amount drawn stays readable.
    private GameObject? ShowRewardPopUp(UserSparkle sparkle, ref Vector3 p)
    {
        var template = Resources.Load<GameObject>(FRIENDS_REWARD_DIR + "/FriendsReward");
        GameObject? popUp = null;
        FriendsRewardView? view = null;
        if (template is not null)
        {
            popUp = Instantiate(template);
            if (GameObject.Find("UI Canvas") is { } canvas) popUp.transform.SetParent(canvas.transform, false);
            popUp.transform.localScale = Vector3.One;
            view = popUp.GetComponent<FriendsRewardView>();
        }
        long shown = 0;
        int[] amounts = sparkle.Amounts;
        for (int i = 0; i < amounts.Length; i++)
        {
            if (amounts[i] == 0) continue;
            shown = amounts[i];
            if (i == 0) view?.DrawPkpk(shown);
            else if (i == 1) view?.DrawCoin(shown);
            else view?.DrawMaterial(i - 2, shown);
        }
        var (min, max) = RewardPopUpRange(shown);
        p.X = Math.Clamp(p.X, min, max);
        if (popUp is null) return null;
        popUp.transform.localPosition = p;
        Vector3 world = popUp.transform.position;
        popUp.transform.position = new Vector3(world.X, world.Y + 30, 0);
        world = popUp.transform.position;
        Tween.Move(popUp.transform, new Vector3(world.X, world.Y + 40, 0), 0.4f).SetEase(Ease.OutCubic);
        return popUp;
    }

    public IEnumerator WaitShortAndDestroyRewardObj(GameObject obj)
    {
        yield return new WaitRealSeconds(0.3f);
        if (obj) Destroy(obj);
    }
}
