/*
 * Runs one friend's stay through topics and two timers. Start draws the first face and subscribes
 * to topics that reach all friends at once, so handlers check by id or tap position whether a
 * message concerns this one. Update counts towards the next leave check and the next face change.
 * A due leave is only announced on FriendLeaveTopic; the object stays until Leave is called. An
 * accepted tap runs as a routine that takes GameContext.gamePhase, moves the camera, waits for the
 * talk to close and then gives both back.
 */
using System.Collections;
using System.Numerics;
using Brennow;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;
using FriendLevelup = Veko.Service.API.Model.FriendLevelup;

namespace Veko.Main;

/// <summary>
/// One friend standing on a toy spot: changes its face at random intervals, checks once a second
/// whether its stay is over and announces the leave once the park is idle, answers a tap (bounce,
/// camera flight and zoom, its name, the guide's talk), takes a longer stay after an extension,
/// and goes when asked.
/// </summary>
public sealed class FriendController : Behaviour
{
    public const string FriendLeaveTopic = "Main.Notice.FriendLeave";
    public const string TapToFriendTopic = "Main.Notice.AreaTapToFriend";
    public const string TapAnimationTopic = "Main.Notice.HabitoryFriendTapAnimation";
    public const string TapScreenCloseTopic = "Main.Request.FriendTapScreenClose";
    public const string UpdateLeaveAtTopic = "Main.Request.UpdateFriendsLeaveAt";
    public const string TapEventTopic = "Main.Notice.HabitoryFriendTapEvent";
    public const int SpecialMotionKind = 100;
    public const float FirstFaceChangeSeconds = 15;
    public const float UntappableBeforeLeaveSeconds = 3;

    /// <summary>Draws in [0, 1) (tests set a seeded one).</summary>
    public static Random random = Random.Shared;

    /// <summary>
    /// friendId, toyId, toySpotNo and friendMotionKindId must hold their values before Start, which
    /// picks the first face from them.
    /// </summary>
    public int friendId;
    public int areaId = 1;
    public int restNo = 1;
    public int toyId = 1;
    public int toySpotNo = 1;
    public int friendMotionKindId = 1;
    public int friendMotionExtendId;
    /// <summary>
    /// Compared with the server clock. Left at MinValue it counts as long past, so the first check
    /// in an idle park announces the leave.
    /// </summary>
    public DateTime friendLeaveAt = DateTime.MinValue;
    public float elapsedTimeExit;
    public Collider2D? friendCollider2D;
    public int faceKindId = 1;
    public float elapsedTimeFaceKindChange;
    public float faceKindChangeTime = FirstFaceChangeSeconds;
    public int tapEventCount;
    /// <summary>
    /// Three parallel arrays: the same index in each belongs to one event, and only the first
    /// tapEventCount entries are filled.
    /// </summary>
    public FriendTakeReward[] tapEventFriendTakeReward = new FriendTakeReward[TavomanCastResult.MaxTapEvent];
    public FriendLevelup[] tapEventFriendLevelup = new FriendLevelup[TavomanCastResult.MaxTapEvent];
    public string?[] tapEventName = new string?[TavomanCastResult.MaxTapEvent];

    private Transform? center;
    /// <summary>
    /// The scale found at Start, sign included. Bounces return to it, so an interrupted one can't
    /// shift the resting size.
    /// </summary>
    private Vector3 ownScale = Vector3.One;

    public Transform centerPoint => center ??= transform.Find("Center") ?? transform;

    public bool isSpecialMotion => friendMotionKindId == SpecialMotionKind;

    protected override void Start()
    {
        friendCollider2D = GetComponent<BoxCollider2D>();
        ownScale = transform.localScale;
        ClearTapEvent();
        ChangeFaceKind(true);
        this.SubscribeAndStartRoutine<Vector2>(TapToFriendTopic, TapFriendJudge);
        this.Subscribe<int>(TapAnimationTopic, FriendTapAnimation);
        this.Subscribe<long>(TapScreenCloseTopic, SetFriendTapAnimatorParamater);
        this.Subscribe<long, DateTime>(UpdateLeaveAtTopic, UpdateFriendsLeaveAt);
        this.Subscribe<FriendTakeReward, FriendLevelup, string>(TapEventTopic, SetTapEvent);
    }

    protected override void Update()
    {
        elapsedTimeExit += Time.deltaTime;
        if (elapsedTimeExit >= 1)
        {
            elapsedTimeExit = 0;
            if (ParkIsIdle() && friendLeaveAt <= DataCache.ServerNowDate())
            {
                this.Publish(FriendLeaveTopic, this);
                // Stops Update, so the leave is announced once and the face no longer changes.
                enabled = false;
                return;
            }
        }
        elapsedTimeFaceKindChange += Time.deltaTime;
        if (elapsedTimeFaceKindChange >= faceKindChangeTime)
        {
            elapsedTimeFaceKindChange = 0;
            ChangeFaceKind(false);
        }
    }

    // A leave waits while anything holds the player's attention; it comes within a second of the park going idle.
    private static bool ParkIsIdle() =>
        GameContext.CheckTutorialIsEnd()
        && GameContext.openModalCounter == 0
        && GameContext.friendAppearSoonTimer <= 0
        && !GameContext.selectRestNow
        && !GameContext.movieWorking
        && !GameContext.tavomanCastResultProcessNow
        && !GameContext.backGroundFrameOn;

    public void ChangeFaceKind(bool firstSet)
    {
        if (isSpecialMotion) return;
        var kinds = ToySpotFriendFaceKind.GetByPK(toyId, toySpotNo);
        var faces = FriendFace.GetByFriend(friendId);
        ToySpotFriendFaceKindEntity? chosen = null;
        if (kinds.Count > 0)
        {
            // faceKindId is 1 before any face has been set, so the first draw takes all rows;
            // leaving out the current kind here would wrongly rule out kind 1. A single row is
            // taken even if it is the current one.
            if (firstSet || kinds.Count == 1)
            {
                chosen = kinds[random.Next(kinds.Count)];
            }
            else
            {
                // Drawing until a row differs would never end when every row is the current kind: draw among those that differ.
                var others = kinds.Where(k => k.friend_face_kind_id != faceKindId).ToList();
                chosen = others.Count > 0 ? others[random.Next(others.Count)] : null;
            }
        }
        // Without a chosen row kind is 0, which fails the range check and leaves the face as it
        // is. Kinds count from 1 and the list from 0: kind 3 takes faces[2], and with only two
        // faces it changes nothing.
        int kind = chosen?.friend_face_kind_id ?? 0;
        if (chosen is not null && kind >= 1 && kind <= faces.Count)
        {
            faceKindId = kind;
            FriendFaceEntity face = faces[kind - 1];
            if (GetComponent<Animator>() is { } animator)
            {
                SetInt(animator, "eyebrows", face.brow_no);
                SetInt(animator, "eye", face.eye_no);
                SetInt(animator, "mouth", face.mouth_no);
            }
        }
        // Later changes wait a random 12.5 to 17.5 seconds, redrawn even when no face changed; the
        // first draw keeps the initial 15.
        if (!firstSet) faceKindChangeTime = 12.5f + (float)random.NextDouble() * 5;
    }

    private static void SetInt(Animator animator, string name, int value)
    {
        if (animator.HasParameter(name, AnimatorParameterType.Int)) animator.SetInteger(name, value);
    }

    public IEnumerator TapFriendJudge(Vector2 tapPosition)
    {
        // The margin keeps the tap sequence from starting on a friend about to go: with a leave at
        // 12:00:10, taps count until just before 12:00:07.
        if (!GameContext.CheckGamePhaseScreenTapOk() || GameContext.openModalCounter >= 1 || GameContext.friendAppearSoonTimer > 0
            || GameContext.invalidTapTimerToFriendRoSparkle > 0
            || friendLeaveAt <= DataCache.ServerNowDate().AddSeconds(UntappableBeforeLeaveSeconds))
            yield break;
        if (!ComponentCache.Contains(AreaBackgroundFactory.CameraKey) || friendCollider2D is null) yield break;
        Vector3 world = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).ScreenToWorldPoint(tapPosition);
        if (!friendCollider2D.OverlapPoint(new Vector2(world.X, world.Y))) yield break;

        // From here on there is no early exit: the phase must reach NotSet again, or the park
        // would stay in the tapped state.
        GameContext.gamePhase = GameContext.GP.FriendTapped;
        this.Publish(TapAnimationTopic, friendId);

        // An uncached area or unknown rest gives null and the loop runs over an empty list: the
        // bounce still plays, but no zoom or talk follows.
        AreaRest? rest = DataCache.UserAreaDict.TryGetValue(areaId, out var area) ? area.area_rests.FirstOrDefault(r => r.rest_no == restNo) : null;
        foreach (var spot in rest?.toy_spots ?? [])
        {
            if (spot.toy_spot_no != toySpotNo) continue;
            Vector3 c = centerPoint.position;
            this.Publish("Main.Request.ChangeCameraPositionAnimAndFollow", new CameraMoveProperties
            {
                pos = new Vector2(c.X, c.Y), duration = 1.2f, followOffset = new Vector2(0, 120), followTransform = centerPoint,
            });
            this.Publish("Main.Request.OrthographicSizeAnim", GameContext.safeAreaExists ? 400f : 320f, Ease.OutQuad, 1.2f);
            this.Publish("Audio.Request.Voice.FriendName", friendId, false);
            // Listen before asking: a talk that closes at once (no pages, no screen) must still end this wait.
            bool closed = false;
            var listening = this.Subscribe("NavigationModal.Notice.Closed", () => closed = true);
            this.Publish("NavigationModal.Request.Start", "NavigationModal.CallPhase.Habitory", (object?)friendId,
                (IReadOnlyList<string>?)(spot.navigation_friend_bodys ?? []));
            yield return new WaitRealSeconds(1.5f);
            // The phase is released after 1.5 seconds even if the talk is still open; the camera
            // is reset only once the talk has closed or its service is no longer alive.
            GameContext.gamePhase = GameContext.GP.NotSet;
            while (!closed && NavigationModalService.isAlive) yield return null;
            this.GetSubscriber().Unsubscribe(listening);
        }
        this.Publish("Main.Request.OrthographicSizeAnim", 480f, Ease.OutQuad, 1.6f);
        this.Publish("Main.Request.UnSetCameraFollow");
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    public void FriendTapAnimation(int id)
    {
        if (id != friendId) return;
        // A running bounce is stopped first, or two tweens would set the scale at once. The sign
        // of ownScale.X carries the facing, so a mirrored friend starts at -1.16 and does not
        // flip.
        Tween.KillTarget(transform);
        transform.localScale = new Vector3(ownScale.X > 0 ? 1.16f : -1.16f, 1.16f, ownScale.Z);
        Tween.Scale(transform, ownScale, 0.8f).SetEase(Ease.OutElastic);
    }

    public void SetFriendTapAnimatorParamater(long id)
    {
        if (unchecked((int)id) != friendId) return;
        if (GetComponent<Animator>() is { } animator && animator.HasParameter("tapped", AnimatorParameterType.Int)) animator.SetInteger("tapped", 1);
    }

    public void UpdateFriendsLeaveAt(long id, DateTime leaveAt)
    {
        if (unchecked((int)id) == friendId) friendLeaveAt = leaveAt;
    }

    /// <summary>Clears the spot's mark on the toy below and removes the friend.</summary>
    public void Leave()
    {
        gameObject.GetComponentInParent<ToyController>(true)?.SetAnimatorParamByFriendNotExists(toySpotNo);
        Destroy(gameObject);
    }

    /// <summary>
    /// Slots get empty objects instead of null; a null name marks an unused slot.
    /// </summary>
    public void ClearTapEvent()
    {
        tapEventCount = 0;
        for (int i = 0; i < tapEventName.Length; i++)
        {
            tapEventFriendTakeReward[i] = new FriendTakeReward();
            tapEventFriendLevelup[i] = new FriendLevelup();
            tapEventName[i] = null;
        }
    }

    public void SetTapEvent(FriendTakeReward ftr, FriendLevelup fl, string name)
    {
        // The name selects which payload's friend_id is compared; an event with another name is
        // not taken, whatever ids it carries. Once the arrays are full, further events are
        // dropped.
        bool mine = (name == TavomanCastResult.TapEventFriendTakeReward && ftr.friend_id == friendId)
            || (name == TavomanCastResult.TapEventFriendLevelup && fl.friend_id == friendId);
        if (!mine || tapEventCount >= tapEventName.Length) return;
        tapEventFriendTakeReward[tapEventCount] = ftr;
        tapEventFriendLevelup[tapEventCount] = fl;
        tapEventName[tapEventCount] = name;
        tapEventCount++;
    }

    /// <summary>
    /// A bounce lasts 0.8 seconds and may still be running when the friend goes, so it is stopped
    /// along with the transform it moves.
    /// </summary>
    protected override void OnDestroy() => Tween.KillTarget(transform);
}
