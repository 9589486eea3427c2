/*
 * Drives one robot object built by RoManager.Setup, which hands over areaSettings, roInfo and
 * roNo. RoManager's update topic reaches RoundTripUpdate, where a free robot claims the colour in
 * the shared RoInfo records and SetBasketAndMove starts the PocobotRoundTrip routine. The end
 * topic just clears roRoundTripOk, so the routine finishes its leg, walks home and frees the
 * robot. Update handles idle poses apart from that, and PocobotTapJudge is a routine of its own
 * that reads roRoundTripNow to choose what a tap does. Animator parameters such as roStandby,
 * roMoveDirX and roInWater carry the state to the pictures.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using RoBasket = Veko.Main.RoManager.RoBasket;
using RoStatus = Veko.Main.RoManager.RoStatus;

namespace Veko.Main;

/// <summary>
/// One guide robot: carries the basket of a running bun effect back and forth along its stretch of the
/// area, the picture shrinking as the effect runs out, walks home when it ends, changes its idle pose
/// now and then, and answers taps: a robot on its round trip acts as the bun button, a standing one
/// zooms in and talks.
/// </summary>
public sealed class RoController : Behaviour
{
    /// <summary>
    /// Lower bounds tested with &gt;=, so exactly 66.6 still shows the full basket.
    /// </summary>
    public const float BlueBasketFullPercentage = 66.6f, BlueBasketMiddlePercentage = 33.3f;
    public const float RedBasketFullPercentage = 66.6f, RedBasketMiddlePercentage = 33.3f;
    public const string RoundTripTapTopic = "Main.Request.TavomanButtonTap";
    public const string StandState = "Base Layer.Ro1_stand_1", StandWaterState = "Base Layer.Ro1_stand_Water_1";
    public const int SortingOrder = 41;
    public const float ZoomIn = 320, ZoomInSafeArea = 400, ZoomOut = 480;
    public static readonly Vector3 DefaultScale = new(0.6f, 0.6f, 1);
    /// <summary>
    /// A robot whose record says Move while none of these states is playing has its trip started
    /// again by RoundTripUpdate.
    /// </summary>
    private static readonly string[] WalkStates =
        ["Base Layer.Ro1_walk_Left", "Base Layer.Ro1_walk_Left_Water", "Base Layer.Ro1_walk_Right", "Base Layer.Ro1_walk_Right_Water"];

    /// <summary>
    /// The blue values belong to the children TavomanBasket1 to 3 and the red ones to
    /// TavomanBasket4 to 6, in the order full, middle, little.
    /// </summary>
    public enum TBStatus
    {
        Null = 0,
        BlueFull = 1,
        BlueMiddle = 2,
        BlueLittle = 3,
        RedFull = 4,
        RedMiddle = 5,
        RedLittle = 6,
        Nothing = 10,
    }

    public static Random random = Random.Shared;

    public Vector3 defaultScale = DefaultScale;
    public bool isEnable;
    public long areaId;
    /// <summary>
    /// RoManager.Setup replaces this with the shared record. It must be that same object, since
    /// RoundTripUpdate tells itself from the other robot by reference.
    /// </summary>
    public RoManager.RoInfo roInfo = new(0);
    public int roNo;
    public Collider2D? roCollider;
    public Animator? roAnimator;
    /// <summary>
    /// The animators of the three pictures of the carried colour, filled by SetBasketAndMove; until
    /// then they are null and the setters pass over them.
    /// </summary>
    public Animator?[] tbAnimator = new Animator?[3];
    public TBStatus tbStatus;
    public int roDirX;
    /// <summary>
    /// True from the start of the trip until the robot is home again, so it still holds during the
    /// walk home after the effect has ended.
    /// </summary>
    public bool roRoundTripNow;
    /// <summary>
    /// RoundTripEnd clears this, and the trip tests it between legs, not in the middle of one.
    /// </summary>
    public bool roRoundTripOk;
    public float roPreviousPosY;
    public float standbyChangeInterval = 10;
    public float standbyElapsedTime;
    public AreaSettings? areaSettings;
    /// <summary>
    /// A factor on the walk time, not on the speed: a larger value makes the robot slower.
    /// </summary>
    public float moveTimeRate = 2;
    public GameObject? viewObj;
    public bool roNavigationMessageExists;
    public PocobotNavigation? pocobotNavigation;

    /// <summary>
    /// Kept once found; while it is missing, each access looks again.
    /// </summary>
    private GameObject? View => viewObj ??= transform.Find("View")?.gameObject;

    private SpriteRenderer? ViewSprite(string name) => View?.transform.Find(name)?.GetComponent<SpriteRenderer>();

    private static string BasketName(int n) => "TavomanBasket" + n.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        areaId = DataCache.User?.last_accessed_area_id ?? 1;
        roCollider = GetComponent<Collider2D>();
        roAnimator = View?.GetComponent<Animator>();
        // With a basket kept from before a reload this makes its three pictures transparent;
        // without one it just records the status.
        SetTbAnimator(TBStatus.Nothing);

        gameObject.name = "Ro1_" + roNo.ToString(CultureInfo.InvariantCulture);
        // Uses roNo where the walk uses positionIndex; both lead to the same section, because
        // SetBasketAndMove copies arrayIndex into positionIndex and Setup gives both numbers the
        // same value.
        bool inWater = InSection(areaSettings?.pocobot.waterSection, roNo, transform.position.X);
        SetAnimatorBool(roAnimator, "roInWater", inWater);
        if (inWater && ViewSprite("Shadow") is { } shadow) shadow.enabled = false;
        // SwitchEnable treats all child sprites of View alike, baskets included, so the six
        // baskets are switched off here until SetBasketAndMove picks a colour.
        for (int n = 1; n <= 6; n++)
            if (ViewSprite(BasketName(n)) is { } basket) basket.enabled = false;
        SetScaleFromPosition();

        roDirX = 1;
        roRoundTripNow = false;
        roPreviousPosY = transform.position.Y;
        roAnimatorSetStandby(1);

        // A running effect is announced again and again by RoManager, so an update published
        // before this subscription is made up for by a later one.
        this.Subscribe<TavomanEvent>(RoManager.RoundTripUpdateTopic, RoundTripUpdate);
        this.Subscribe<TavomanEvent>(RoManager.RoundTripEndTopic, RoundTripEnd);
        this.SubscribeAndStartRoutine<Vector2>(AreaTapHandler.TapToPocobotTopic, PocobotTapJudge);
    }

    protected override void Update()
    {
        float y = transform.position.Y;
        // PocobotMoveX keeps Y and sets the order itself, so plain walking does not come through
        // here.
        if (y != roPreviousPosY) SetSortingOrderWithY();
        roPreviousPosY = y;

        // Each roAnimatorSetStandby call sets this clock back to zero. During a walk it runs on
        // past the interval, but roStandby is 0 then, so no pose is chosen.
        standbyElapsedTime += Time.deltaTime;
        if (standbyElapsedTime < standbyChangeInterval) return;
        if (!isEnable)
        {
            roAnimatorSetStandby(1);
            return;
        }
        if (roAnimator is null || roAnimator.GetInteger("roStandby") < 1) return;
        // Next excludes its upper bound: r is 0 to 99, so 96 draws in 100 take the first choice.
        // On land that gives pose 1 or 2, and pose 3 comes up in about 1.3 % of changes (4 % times
        // one third). In water pose 2 comes up in 2 % (4 % times one half). In another state
        // nothing is set and the clock is not reset, so the next frame tries again.
        int r = random.Next(100);
        var state = roAnimator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(StandState)) roAnimatorSetStandby(r < 96 ? random.Next(1, 3) : random.Next(1, 4));
        else if (state.IsName(StandWaterState)) roAnimatorSetStandby(r < 96 ? 1 : random.Next(1, 3));
    }

    /// <summary>Whether <paramref name="x"/> lies in section <paramref name="index"/> (left end excluded, right end included).</summary>
    public static bool InSection(AreaSettings.SectionX[]? sections, int index, float x) =>
        sections is { Length: > 0 } && index >= 0 && index < sections.Length && sections[index].leftX < x && x <= sections[index].rightX;

    /// <summary>The basket picture for the effect time left: full from 66.6 %, middle from 33.3 %, else little.</summary>
    public static TBStatus PictureFor(RoBasket basket, float percentage)
    {
        // For example, 50 with Red gives RedMiddle and 10 gives RedLittle. A basket other than Red
        // takes the blue pictures.
        bool red = basket == RoBasket.Red;
        if (percentage >= (red ? RedBasketFullPercentage : BlueBasketFullPercentage)) return red ? TBStatus.RedFull : TBStatus.BlueFull;
        if (percentage >= (red ? RedBasketMiddlePercentage : BlueBasketMiddlePercentage)) return red ? TBStatus.RedMiddle : TBStatus.BlueMiddle;
        return red ? TBStatus.RedLittle : TBStatus.BlueLittle;
    }

    private static RoBasket BasketOf(TavomanEvent e) => e.tavomanType == TavomanEvent.TavomanType.Red ? RoBasket.Red : RoBasket.Blue;

    private static bool BeganOnArea(RoBasket basket) =>
        basket == RoBasket.Red ? RoManager.distributeRedBeganOnArea : RoManager.distributeBlueBeganOnArea;

    /// <summary>
    /// Changes visibility alone: the object stays active, so a hidden robot still receives updates
    /// and can take a basket. Just the direct children of View are switched.
    /// </summary>
    public void SwitchEnable(GameObject? obj, bool enable)
    {
        if (!obj) return;
        isEnable = enable;
        if (View is not { } view) return;
        for (int i = 0; i < view.transform.childCount; i++)
            if (view.transform.GetChild(i).GetComponent<SpriteRenderer>() is { } sprite) sprite.enabled = enable;
    }

    /// <summary>
    /// Shows a picture through its colour and leaves enabled alone, so roInfo.basket must be set
    /// first. With a Red basket and RedMiddle, first is 4 and k = 1 matches: TavomanBasket5 turns
    /// white, 4 and 6 get alpha 0. Nothing matches no entry, which hides all three.
    /// </summary>
    public void SetTbAnimator(TBStatus status)
    {
        tbStatus = status;
        int first = roInfo.basket switch { RoBasket.Blue => 1, RoBasket.Red => 4, _ => 0 };
        if (first == 0) return;
        var shown = roInfo.basket == RoBasket.Red
            ? new[] { TBStatus.RedFull, TBStatus.RedMiddle, TBStatus.RedLittle }
            : new[] { TBStatus.BlueFull, TBStatus.BlueMiddle, TBStatus.BlueLittle };
        for (int k = 0; k < 3; k++)
            if (ViewSprite(BasketName(first + k)) is { } sprite)
                sprite.color = status == shown[k] ? Color32.White : Color32.White.WithAlpha(0);
    }

    /// <summary>
    /// Standing and walking exclude each other, so this clears roMoveDirX just as
    /// roAnimatorSetMoveDirX clears roStandby.
    /// </summary>
    public void roAnimatorSetStandby(int type)
    {
        SetAnimatorInt(roAnimator, "roStandby", type);
        SetAnimatorInt(roAnimator, "roMoveDirX", 0);
        standbyElapsedTime = 0;
    }

    public void roAnimatorSetMoveDirX(int dirX)
    {
        SetAnimatorInt(roAnimator, "roMoveDirX", dirX);
        SetAnimatorInt(roAnimator, "roStandby", 0);
        // The baskets follow the body only while roTavmanOn is 1, so roAnimatorSetTavmanOn(1) has
        // to come before the first change of direction.
        if (roAnimator is null || roAnimator.GetInteger("roTavmanOn") != 1) return;
        foreach (var basket in tbAnimator) SetAnimatorInt(basket, "roMoveDirX", dirX);
    }

    public void roAnimatorSetTavmanOn(int on)
    {
        SetAnimatorInt(roAnimator, "roTavmanOn", on);
        if (on == 0) SetTbAnimator(TBStatus.Nothing);
    }

    public void roAnimatorSetInWater(bool inWater)
    {
        SetAnimatorBool(roAnimator, "roInWater", inWater);
        foreach (var basket in tbAnimator) SetAnimatorBool(basket, "roInWater", inWater);
        // A hidden robot must not get its shadow back when it is on land, hence the test of
        // isEnable.
        if (ViewSprite("Shadow") is { } shadow) shadow.enabled = isEnable && !inWater;
    }

    /// <summary>The robot draws at one order whatever its height; its own pictures keep their order among themselves.</summary>
    public void SetSortingOrderWithY() => SetSortingGroupOrder(SortingOrder);

    public void SetSortingGroupOrder(int order)
    {
        foreach (var sprite in gameObject.GetComponentsInChildren<SpriteRenderer>(true)) sprite.sortingOrder = order;
    }

    /// <summary>
    /// Without the area object or its scaler the scale from Setup stays. A factor of 0.5 gives 0.3
    /// on both axes. Start is the one caller, so walking does not rescale the robot.
    /// </summary>
    public void SetScaleFromPosition()
    {
        if (GameObject.Find(AreaBackgroundFactory.AreaObjectName)?.GetComponent<AreaRestScaleController>() is not { } scaler) return;
        float f = scaler.GetChangedScale(transform.position).X;
        transform.localScale = new Vector3(f * DefaultScale.X, f * DefaultScale.Y, 1);
    }

    /// <summary>
    /// A missing animator, or one without a parameter of this name and type, is passed over
    /// silently.
    /// </summary>
    private static void SetAnimatorInt(Animator? animator, string name, int value)
    {
        if (animator && animator!.HasParameter(name, AnimatorParameterType.Int)) animator.SetInteger(name, value);
    }

    private static void SetAnimatorBool(Animator? animator, string name, bool value)
    {
        if (animator && animator!.HasParameter(name, AnimatorParameterType.Bool)) animator.SetBool(name, value);
    }

    /// <summary>An update of a colour: the first free robot takes it; the robot carrying it shows the time left.</summary>
    public void RoundTripUpdate(TavomanEvent e)
    {
        RoBasket c = BasketOf(e);
        // Say both robots are free and a Blue update arrives: the first handler to run marks its
        // record Move and Blue, and the second finds that here and leaves. A later Red update then
        // falls to the second robot.
        if (RoManager.roInfo.Any(other => other != roInfo && other.status == RoStatus.Move && other.basket == c)) return;
        if (roInfo.status == RoStatus.Move && roInfo.basket == c)
        {
            SetTbAnimator(PictureFor(c, e.percentage));
            // A Move status that outlived a scene reload resumes its round trip.
            if (BeganOnArea(c) && roAnimator is not null && !WalkStates.Any(roAnimator.GetCurrentAnimatorStateInfo(0).IsName))
                SetBasketAndMove(e, c);
        }
        // A robot walking home still has the status Move, so a new effect is taken up by a
        // repeated update once the status is Wait.
        if (roInfo.status is RoStatus.Hidden or RoStatus.Wait) SetBasketAndMove(e, c);
    }

    public void SetBasketAndMove(TavomanEvent e, RoBasket c)
    {
        // Set before the routine starts, so that the other robot's handler already sees the colour
        // as taken.
        roInfo.status = RoStatus.Move;
        roInfo.basket = c;
        // The routine indexes moveSectionX and homePosition with this, and it is -1 until a basket
        // has been taken.
        roInfo.positionIndex = roInfo.arrayIndex;
        if (areaSettings?.pocobot.homePosition is { } homes && roInfo.positionIndex < homes.Length)
            transform.position = new Vector3(homes[roInfo.positionIndex].x, homes[roInfo.positionIndex].y, 0);
        // This turns on the sprites of both colours, so the loop that leaves one colour enabled
        // has to follow it: Blue keeps 1 to 3, Red keeps 4 to 6.
        SwitchEnable(gameObject, true);
        for (int n = 1; n <= 6; n++)
            if (ViewSprite(BasketName(n)) is { } sprite) sprite.enabled = (n <= 3) == (c == RoBasket.Blue);
        int first = c == RoBasket.Blue ? 1 : 4;
        for (int k = 0; k < 3; k++) tbAnimator[k] = ViewSprite(BasketName(first + k))?.GetComponent<Animator>();
        // The basket animators were only just picked, so they take over the water flag the body
        // already has.
        bool inWater = roAnimator is not null && roAnimator.HasParameter("roInWater", AnimatorParameterType.Bool) && roAnimator.GetBool("roInWater");
        foreach (var basket in tbAnimator) SetAnimatorBool(basket, "roInWater", inWater);
        SetTbAnimator(PictureFor(c, e.percentage));
        StartRoutine(PocobotRoundTrip(), nameof(PocobotRoundTrip));
    }

    public void RoundTripEnd(TavomanEvent e)
    {
        if (roInfo.status == RoStatus.Move && roInfo.basket == BasketOf(e)) roRoundTripOk = false;
    }

    public IEnumerator PocobotRoundTrip()
    {
        // Updates go on arriving before the body reaches a walk state, and each can lead here
        // again; a second routine leaves at this point.
        if (roRoundTripNow) yield break;
        roRoundTripNow = true;
        roRoundTripOk = true;
        roAnimatorSetStandby(1);
        // The walk begins from a standing state, so this waits until the body has reached one.
        // Without an animator the loop is skipped.
        while (roAnimator is not null)
        {
            var state = roAnimator.GetCurrentAnimatorStateInfo(0);
            if (state.IsName(StandState) || state.IsName(StandWaterState)) break;
            yield return null;
        }
        roAnimatorSetTavmanOn(1);
        roInfo.status = RoStatus.Move;
        // The clock decides the first direction by hundredths of a second: 12.355 s gives 1235,
        // odd, so right; 12.345 s gives 1234, even, so left.
        roDirX = (int)(Time.time * 100) % 2 == 1 ? 1 : -1;
        roAnimatorSetMoveDirX(roDirX);
        // The flag is read after a whole leg, so the robot is near one end when it stops. The
        // direction is turned after the last leg too, which leaves it facing back along the
        // stretch for the walk home.
        while (roRoundTripOk)
        {
            var section = areaSettings!.pocobot.moveSectionX[roInfo.positionIndex];
            yield return PocobotMoveX(transform.position.X, roDirX == 1 ? section.rightX : section.leftX);
            roDirX = -roDirX;
            roAnimatorSetMoveDirX(roDirX);
        }
        SetTbAnimator(TBStatus.Nothing);
        roAnimatorSetTavmanOn(0);
        yield return PocobotMoveX(transform.position.X, areaSettings!.pocobot.homePosition[roInfo.positionIndex].x);
        roDirX = 0;
        roAnimatorSetMoveDirX(0);
        roAnimatorSetStandby(1);
        // Wait rather than Hidden, as the robot stays visible; either status lets it take a new
        // basket. No yield separates this from clearing roRoundTripNow, so no update can fall
        // between the two.
        roInfo.status = RoStatus.Wait;
        roRoundTripNow = false;
    }

    /// <summary>How long a walk of <paramref name="distance"/> takes, for a draw <paramref name="u"/> in [0, 1).</summary>
    public float WalkSeconds(float distance, double u) => Math.Max(0.01f, moveTimeRate * ((3.5f + 0.5f * (float)u) * distance / 400f));

    /// <summary>Walks to <paramref name="toX"/>, stopping on the first frame the walk time is used up (within one step of it).</summary>
    public IEnumerator PocobotMoveX(float fromX, float toX)
    {
        // With moveTimeRate 2 a distance of 400 takes 7 s for a draw of 0 and almost 8 s for one
        // near 1. The minimum of 0.01 keeps the division by seconds valid when the distance is 0.
        float seconds = WalkSeconds(Math.Abs(fromX - toX), random.NextDouble());
        Vector3 start = transform.position;
        float elapsed = 0;
        var pocobot = areaSettings?.pocobot;
        int index = roInfo.positionIndex;
        while (elapsed < seconds)
        {
            float x = fromX + (toX - fromX) * Math.Min(elapsed / seconds, 1);
            transform.position = new Vector3(x, start.Y, start.Z);
            roAnimatorSetInWater(InSection(pocobot?.waterSection, index, x));
            // Inside its order-change section the robot draws at the order from the settings,
            // elsewhere at SortingOrder; this is decided anew each frame.
            if (pocobot?.orderChangeSection is { Length: > 0 } orders && index >= 0 && index < orders.Length
                && orders[index].leftX < x && x <= orders[index].rightX)
                SetSortingGroupOrder(orders[index].sortingOrder);
            else
                SetSortingOrderWithY();
            elapsed += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>A tap on the park: when it hits this robot, the bun button's tap on a round trip, else the robot's talk.</summary>
    public IEnumerator PocobotTapJudge(Vector2 screenPosition)
    {
        if (!GameContext.CheckGamePhaseScreenTapOk() || GameContext.openModalCounter > 0 || GameContext.friendAppearSoonTimer > 0
            || GameContext.invalidTapTimerToFriendRoSparkle > 0)
            yield break;
        // A switched-off robot is not to be seen: a tap where it stands is a tap on the ground.
        if (!isEnable || !ComponentCache.Contains(AreaBackgroundFactory.CameraKey) || roCollider is null) yield break;
        // The collider is tested in world coordinates, while the tap arrives in screen
        // coordinates.
        Vector3 world = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).ScreenToWorldPoint(screenPosition);
        if (!roCollider.OverlapPoint(new Vector2(world.X, world.Y))) yield break;

        GameContext.gamePhase = GameContext.GP.RoTapped;
        if (roRoundTripNow)
        {
            this.Publish(RoundTripTapTopic, true);
            yield return new WaitRealSeconds(1);
            yield break;
        }
        // One toy on any rest of the area is enough for the server's talk; with none, or without a
        // record of the area, the Pocobot3 talk opens.
        bool toyOnRest = DataCache.UserAreaDict.TryGetValue(areaId, out var area) && area.area_rests.Any(r => r.HasToy());
        Vector3 p = transform.position;
        this.Publish("Main.Request.ChangeCameraPositionAnim", new Vector2(p.X, p.Y), 1.2f);
        this.Publish("Main.Request.OrthographicSizeAnim", GameContext.safeAreaExists ? ZoomInSafeArea : ZoomIn, Ease.OutQuad, 1f);
        // Listen before asking: a talk without pages closes at once and must still end the wait.
        bool closed = false;
        var listening = this.Subscribe("NavigationModal.Notice.Closed", () => closed = true);
        if (toyOnRest) Ro1NavigationFriend();
        else this.Publish("NavigationModal.Request.Pocobot3", 0);
        yield return new WaitRealSeconds(1.5f);
        // The phase is released after 1.5 s even if the talk is still open. The wait that follows
        // ends on the closed notice or when the modal service is not alive, and is skipped if the
        // notice has already come.
        GameContext.gamePhase = GameContext.GP.NotSet;
        while (!closed && NavigationModalService.isAlive) yield return null;
        // The handler belongs to this one tap; left in place, another would pile up with each
        // talk.
        this.GetSubscriber().Unsubscribe(listening);
        this.Publish("Main.Request.OrthographicSizeAnim", ZoomOut, Ease.OutQuad, 1.6f);
        yield return new WaitRealSeconds(1);
    }

    /// <summary>The guide's talk: the server's texts on the first tap, the kept ones after.</summary>
    public void Ro1NavigationFriend()
    {
        if (roNavigationMessageExists)
        {
            PublishNavigation();
            return;
        }
        // Set before the answer arrives, so a tap during the request does not send a second one;
        // it opens the talk with an empty list instead.
        roNavigationMessageExists = true;
        ApiUtil.Request<RoNavigation>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0 }, parser =>
        {
            // The robot may have been destroyed while the request was under way.
            if (!this) return;
            pocobotNavigation = parser.GetPocobotNavigation();
            // An answer without texts is asked again on the next tap.
            if (pocobotNavigation?.ro_navigation_bodys is null) roNavigationMessageExists = false;
            PublishNavigation();
        });
    }

    // Without texts the talk still opens and closes, so the tap's wait ends and the camera zooms back.
    private void PublishNavigation() =>
        this.Publish("NavigationModal.Request.Start", "NavigationModal.CallPhase.Habitory", (object?)20001001,
            (IReadOnlyList<string>?)(pocobotNavigation?.ro_navigation_bodys?.Select(b => b ?? "").ToArray() ?? []));
}
