using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// Turns touches on the park area into the park's tap events, beside the camera handler on the same
/// input surface: a press that neither moves 1.5 pixels nor lasts the long-press time is a tap, sent
/// to the guide robots, the friends and (while a rest is chosen) the rests; a hold on open ground
/// asks for the rest selection, a hold on a rest spot opens its toy shortcut or the toy list.
/// </summary>
public sealed partial class AreaTapHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public const string FRIENDS_REWARD_DIR = "friendsReward";
    public const float DragCancelPixels = 1.5f;
    public const string TapToRestTopic = "Main.Notice.AreaTapToRest";
    public const string TapToPocobotTopic = "Main.Notice.AreaTapToPocobot";
    public const string TapToFriendTopic = "Main.Notice.AreaTapToFriend";
    public const string RestSelectTopic = "Main.Request.RestSelect";
    public const string TapEffectTopic = "Main.Request.HabitoryDrawTapEffectNormal";
    public const string UIViewOffModeEndTopic = "Main.Request.UIViewOffModeEnd";

    public Camera? targetCamera;
    public GameObject? rewardObjParent;
    public long areaId;
    public Collider2D?[] hits = new Collider2D?[1];
    public int pointingCount;
    public bool isTap;
    public bool areaDragOk = true;
    public bool tapWithNoDrag;
    public float pointResetCheckTimer = 1;
    public int openToyListLayer;
    public bool longPressOk;
    public bool longPressNow;
    public int longPressId = -1;
    public float longPressTimer;
    public bool longPressOpeningShortCutModal;
    public List<GameObject> toyLocationObjs = new();

    protected override void Awake()
    {
        areaId = DataCache.User?.last_accessed_area_id ?? 1;
        ParkPhysics.Configure();
        openToyListLayer = ParkPhysics.OpenToyListMask;
        ValidLongPress();
        pointResetCheckTimer = 1;
        SubscribeSparkles();
        this.Subscribe(MainSceneController.InitializedTopic, CollectToyLocations);
        this.Subscribe("Main.Request.LongPressCancel", InvalidLongPress);
        this.Subscribe<string>("Modal.Notice.Opened", _ => pointingCount = 0);
        this.Subscribe<string>("Modal.Notice.Closed", path =>
        {
            if (path != "ToyArchiveModal") return;
            if (GameObject.Find("UI Canvas/InvisibleGroup")?.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 1;
                group.interactable = true;
            }
        });
    }

    private void CollectToyLocations()
    {
        toyLocationObjs.Clear();
        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area)) return;
        if (GameObject.Find(AreaBackgroundFactory.AreaObjectName)?.transform.Find("Toys") is not { } toys) return;
        for (int i = 0; i < toys.childCount && toyLocationObjs.Count < area.area_rests.Length; i++) toyLocationObjs.Add(toys.GetChild(i).gameObject);
    }

    private static bool Busy(bool withTutorial) =>
        GameContext.tavomanCastResultProcessNow || GameContext.selectRestNow || GameContext.openModalCounter > 0
        || GameContext.friendAppearSoonTimer > 0 || GameContext.onUIViewOffMode || (withTutorial && !GameContext.CheckTutorialIsEnd());

    public void ValidLongPress()
    {
        if (longPressOpeningShortCutModal || Busy(false)) return;
        longPressOk = true;
        longPressNow = false;
        longPressId = -1;
    }

    public void InvalidLongPress()
    {
        longPressOk = false;
        longPressNow = false;
        longPressId = -1;
    }

    private static bool ModalBlocks => GameContext.openModalCounter > 0 && !GameContext.selectRestNow;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.position, eventData.delta);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.position);

    public void PointerDown(Vector2 position)
    {
        if (ModalBlocks || (GameContext.friendAppearSoonTimer > 0 && !GameContext.CheckGamePhaseScreenTapOk()))
        {
            isTap = false;
            return;
        }
        if (pointingCount++ >= 1)
        {
            isTap = false;
            longPressOk = false;
            longPressNow = false;
            longPressId = -1;
            return;
        }
        isTap = true;
        tapWithNoDrag = true;
        if (GameContext.onUIViewOffMode) return;
        if (SparkleTapJudge(position)) return;
        this.Publish(TapEffectTopic);
        if (!longPressOk) return;
        longPressNow = true;
        longPressTimer = 0;
        PressRestJudge(position);
        if (longPressId == -1) longPressId = 0;
    }

    public void PressRestJudge(Vector2 position)
    {
        if (WorldPoint(position) is not { } p) return;
        foreach (var rest in toyLocationObjs)
        {
            if (!rest || rest.GetComponent<CapsuleCollider2D>() is not { } capsule || !capsule.OverlapPoint(p)) continue;
            if (!int.TryParse(rest.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) continue;
            longPressId = n;
            return;
        }
    }

    public void Drag(Vector2 position, Vector2 delta)
    {
        if (!areaDragOk || !isTap) return;
        if (delta.Length() < DragCancelPixels) return;
        InvalidLongPress();
        tapWithNoDrag = false;
        if (!ModalBlocks && GameContext.friendAppearSoonTimer <= 0 && WorldPoint(position) is { } p)
        {
            hits[0] = Engine.Physics2D.Physics2D.OverlapPoint(p, openToyListLayer);
            if (hits[0] is not null) return;
        }
        isTap = false;
    }

    public void PointerUp(Vector2 position)
    {
        int c = pointingCount--;
        if (c <= 1)
        {
            pointingCount = 0;
            if (ModalBlocks || GameContext.friendAppearSoonTimer > 0) return;
            if (!isTap)
            {
                tapWithNoDrag = false;
                return;
            }
            if (tapWithNoDrag)
            {
                if (GameContext.onUIViewOffMode)
                {
                    this.Publish(UIViewOffModeEndTopic);
                }
                else
                {
                    if (GameContext.selectRestNow) this.Publish(TapToRestTopic, position);
                    if (longPressTimer < GameContext.longPressCompleteTime)
                    {
                        this.Publish(TapToPocobotTopic, position);
                        this.Publish(TapToFriendTopic, position);
                    }
                }
            }
            InvalidLongPress();
            isTap = false;
            return;
        }
        isTap = false;
        tapWithNoDrag = false;
        InvalidLongPress();
    }

    protected override void Update()
    {
        FollowModalOverPark();
        areaDragOk = !GameContext.tavomanCastResultProcessNow;
        if (longPressOk)
        {
            if (Busy(true))
            {
                InvalidLongPress();
            }
            else if (longPressNow)
            {
                longPressTimer += Time.deltaTime;
                if (longPressTimer >= GameContext.longPressCompleteTime)
                {
                    if (longPressId == 0)
                    {
                        this.Publish(RestSelectTopic);
                        InvalidLongPress();
                        StartRoutine(ShortWaitAndValidLongPress());
                    }
                    else if (longPressId >= 1 && longPressId <= toyLocationObjs.Count)
                    {
                        StartRoutine(RestLongPressComplete(longPressId));
                    }
                }
            }
        }
        else
        {
            ValidLongPress();
        }
        pointResetCheckTimer -= Time.deltaTime;
        if (pointResetCheckTimer < 0)
        {
            pointResetCheckTimer = 1;
            if (!Engine.Input.Input.pointers.Any(p => p.IsDown)) pointingCount = 0;
        }
    }

    private static Vector2? WorldPoint(Vector2 screen)
    {
        if (!ComponentCache.Contains(AreaBackgroundFactory.CameraKey)) return null;
        Vector3 w = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    public IEnumerator ShortWaitAndValidLongPress()
    {
        yield return new WaitRealSeconds(1);
        ValidLongPress();
    }

    /// <summary>A hold on rest <paramref name="restNo"/>: its toy's shortcut when it holds one, else the toy list to put one.</summary>
    public IEnumerator RestLongPressComplete(int restNo)
    {
        InvalidLongPress();
        var rest = DataCache.UserAreaDict.TryGetValue(areaId, out var area) ? area.area_rests.FirstOrDefault(r => r.rest_no == restNo) : null;
        if (rest is not null && rest.HasToy())
        {
            longPressOpeningShortCutModal = true;
            GameContext.gamePhase = GameContext.GP.RestLongPressed;
            FriendAppearCheckService.ShutDown();
            this.Publish("Audio.Request.SE.PlayName", 10);
            bool hidden = false;
            var hideWait = this.Subscribe("Main.Notice.HideUIFinished", () => hidden = true);
            this.Publish("Main.Request.HideUI");
            if (GameObject.Find(ToyLocation.RestPath(restNo)) is { } restObj)
            {
                Vector3 p = restObj.transform.position;
                this.Publish("Main.Request.ChangeCameraPositionAnim", new Vector2(p.X, p.Y + 120), 1.2f);
            }
            this.Publish("Main.Request.OrthographicSizeAnim", 360f, Ease.OutQuad, 1f);
            while (!hidden) yield return null;
            this.GetSubscriber().Unsubscribe(hideWait);
            yield return new WaitRealSeconds(0.1f);
            GameContext.gamePhase = GameContext.GP.NotSet;
            string path = "ToyShortcutModal";
            bool closed = false;
            var closeWait = this.Subscribe<string>("Modal.Notice.Closed", p => closed |= p == path);
            this.Publish("Modal.Request.Open", path, (object?)(rest.toy_id * 100 + restNo));
            while (!closed) yield return null;
            this.GetSubscriber().Unsubscribe(closeWait);
            bool shown = false;
            var showWait = this.Subscribe("Main.Notice.ShowUIFinished", () => shown = true);
            this.Publish("Main.Request.ShowUI");
            this.Publish("Main.Request.OrthographicSizeAnim", 480f, Ease.OutQuad, 1.6f);
            while (!shown) yield return null;
            this.GetSubscriber().Unsubscribe(showWait);
            FriendAppearCheckService.StartUp();
            this.Publish("FriendAppearCheck.Request.Start");
            longPressOpeningShortCutModal = false;
        }
        else if (rest is not null)
        {
            var phase = GameContext.gamePhase;
            this.Publish("Audio.Request.SE.PlayName", 5);
            this.Publish("NavigationModal.Request.RestSelect", false);
            this.Publish("Modal.Request.Open", "ToyArchiveModal", (object?)AreaRest.GetByPK((int)areaId, restNo));
            yield return new WaitRealSeconds(1);
            // A put the list began meanwhile keeps its phase: cleared, the list would take a second pick while the put is out.
            if (GameContext.gamePhase == phase) GameContext.gamePhase = GameContext.GP.NotSet;
        }
#if VEKO_DEBUG
        else
        {
            Log.Info("<color=red>areaRest is Null!!!</color>");
        }
#endif
        StartRoutine(ShortWaitAndValidLongPress());
    }
}
