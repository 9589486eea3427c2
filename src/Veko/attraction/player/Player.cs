/*
 * Moves the avatar over the grid and keeps its cell, figures, faces and drawing order in step.
 * Initialize loads the figures and faces and then calls Setup, which must come before any step. A
 * Move method starts the Move coroutine, which takes canControl, turns the figure if needed and
 * either tweens the root or shakes at a wall. Both ways end in OnMoveComplete, which records the
 * cell and gives control back. The knock-down relies on that record to return the avatar.
 */
using System.Collections;
using System.Numerics;
using AssetBundles.Manager;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Master;
using Veko.Service.API;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>
/// The chosen friend on the playfield: it loads the friend's figures, steps one cell at a time when
/// an input scheme asks, stops at walls, and reports each new best row. Hits, invincibility and the
/// speed-up marks are in the other half of this class.
/// </summary>
public sealed partial class Player : Behaviour
{
    public const int standardFaceId = 1, wallHitFaceId = 3, damage1FaceId = 3, damage2FaceId = 6;
    public const string FaceReportTitle = "Player > SetFace()";
    public const string FaceReportMessage = "フレンズ:{0} の faceId:{1} が範囲外です。";
    public const int StandMotion = 1, SitMotion = 2;
    private const float ShakeSec = 0.2f, ShakeStrength = 15f;

    /// <summary>Where the friend figures come from: (bundle, asset) to a load to wait on.</summary>
    public static Func<string, string, AssetBundleLoadAssetOperation?> FigureLoader { get; set; } =
        (bundle, asset) => AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(GameObject));

    public GameObject? rightSide, leftSide;
    public Animator? rightStand, rightSit, leftStand, leftSit;
    /// <summary>
    /// Carries the position, the layer and the hit listener; when it is null, Root falls back to
    /// this object's own transform.
    /// </summary>
    public Transform? movingRoot;
    public GameObject? damageEffect, speedUpEffectLetter, speedUpEffectAura;
    public SpriteRenderer? speedUpEffectAuraSprite;
    public GameObject? directionArrowUp, directionArrowDown, directionArrowLeft, directionArrowRight;
    public GameObject? noEntryEffect;

    /// <summary>
    /// Empty until Initialize fills it, and while it is empty SetFace can only report.
    /// </summary>
    [NonSerialized] public FriendFaceEntity[] friendFaceList = [];
    [NonSerialized] public long friendId;
    /// <summary>
    /// The lock that allows one step at a time: Move clears it and OnMoveComplete sets it.
    /// Unplayable and Playable switch it from outside.
    /// </summary>
    [NonSerialized] public bool canControl;
    [NonSerialized] public int maxReachDistance;
    [NonSerialized] public float speedRate = 1;
    /// <summary>
    /// Position and cell at the last OnMoveComplete, always saved as a pair; the knock-down returns
    /// here.
    /// </summary>
    [NonSerialized] public Vector3 prevPosition;
    [NonSerialized] public Vector2 gridPos, prevGridPos;
    [NonSerialized] public FriendBlinker? rightBlinker, leftBlinker;
    [NonSerialized] public bool playing = true;
    /// <summary>
    /// True only while WallShake runs; StopStep reads it to know that the figure is out of place.
    /// </summary>
    [NonSerialized] public bool tweening;
    [NonSerialized] private Vector3 noEntryLocalPosition;
    [NonSerialized] private ObjectPool? noEntryPool;
    [NonSerialized] private bool showingRight;
    [NonSerialized] private Routine? stepRoutine;
    [NonSerialized] private Vector3 shakePlace;

    /// <summary>Run when the avatar gets control back after a knock-down while the run goes on.</summary>
    public event Action? Recovered;

    public bool ShowingRight => showingRight;
    /// <summary>
    /// Follows showingRight, so it changes sides at the end of a turn. It is null when that figure
    /// did not load, hence the checks at its uses.
    /// </summary>
    public Animator? ShownStand => showingRight ? rightStand : leftStand;
    public Animator? ShownSit => showingRight ? rightSit : leftSit;

    /// <summary>Loads the friend's four figures and puts the avatar on its start cell with control.</summary>
    public IEnumerator Initialize(long friendId)
    {
        this.friendId = friendId;
        rightSide?.SetActive(true);
        leftSide?.SetActive(true);
        FriendEntity? friend = Friend.GetById(friendId);
        yield return LoadFigure(friend, true, StandMotion, a => rightStand = a);
        yield return LoadFigure(friend, true, SitMotion, a => rightSit = a);
        yield return LoadFigure(friend, false, StandMotion, a => leftStand = a);
        yield return LoadFigure(friend, false, SitMotion, a => leftSit = a);
        // Needed before Setup, whose call of OnMoveComplete already sets a face.
        friendFaceList = FriendFace.GetByFriend((int)friendId).ToArray();
        Setup();
    }

    private IEnumerator LoadFigure(FriendEntity? friend, bool right, int motion, Action<Animator> store)
    {
        // Without a friend, a load, an asset or a side, the routine ends without calling store.
        // The figure field then keeps its value and the other figures still load.
        if (friend is null) yield break;
        string[] info = friend.GetMotionAssetInfo(motion, right);
        AssetBundleLoadAssetOperation? load = FigureLoader(info[0], info[1]);
        if (load is null) yield break;
        yield return load;
        GameObject? asset = load.GetAsset<GameObject>();
        GameObject? side = right ? rightSide : leftSide;
        if (asset is null || side is null) yield break;
        GameObject copy = Instantiate(asset, side.transform);
        copy.transform.localPosition = asset.transform.localPosition;
        copy.SetActive(true);
        Animator animator = copy.GetComponent<Animator>() ?? copy.AddComponent<Animator>();
        // The parameter is tested first because not every figure's animator has to define it.
        if (animator.HasParameter("isleft", AnimatorParameterType.Bool)) animator.SetBool("isleft", !right);
        animator.speed = Settings.player.waitAnimSpeed;
        store(animator);
    }

    /// <summary>The start after the figures are in place (also used directly by scenes that build their figures).</summary>
    public void Setup()
    {
        foreach (GameObject? arrow in Arrows) arrow?.SetActive(false);
        rightSit?.gameObject.SetActive(false);
        leftSit?.gameObject.SetActive(false);
        ShowSide(false);
        damageEffect?.SetActive(false);
        if (noEntryEffect)
        {
            noEntryEffect!.SetActive(false);
            // The resting place of the mark, read before any copy is moved; PlayNoEntry puts each
            // rented copy back here.
            noEntryLocalPosition = noEntryEffect.transform.localPosition;
            noEntryPool = new ObjectPool(noEntryEffect, 3);
        }
        speedUpEffectLetter?.SetActive(false);
        speedUpEffectAura?.SetActive(false);
        if (rightStand) rightBlinker = rightStand!.gameObject.GetOrAddComponent<FriendBlinker>();
        if (leftStand) leftBlinker = leftStand!.gameObject.GetOrAddComponent<FriendBlinker>();
        movingRoot?.gameObject.GetOrAddComponent<EventCallback>().AddListener(OnHit);

        TileSetting tile = Settings.tile;
        // Integer division picks the middle column: width 7 gives column 3, width 8 gives column
        // 4.
        int x = tile.fieldWidth / 2, y = tile.playerInitY;
        Root.position = tile.GetPosByIndex(x, y);
        gridPos = new Vector2(x, y);
        SetSortingOrder(gridPos);

        this.Subscribe<ComboGaugeInfo, bool>(AttractionTopic.ComboLevelChanged, OnComboLevelChanged);
        // Set before OnMoveComplete, so the start row is not reported as a new best.
        maxReachDistance = y;
        OnMoveComplete();
        this.Subscribe(AttractionTopic.TimeUp, OnTimeUp);
        // Setup is meant for one call per avatar, since a second one would add these subscriptions
        // again.
        this.Subscribe(AttractionTopic.Unplayable, () => canControl = false);
        this.Subscribe(AttractionTopic.Playable, () => canControl = true);
    }

    private Transform Root => movingRoot ?? transform;

    private IEnumerable<GameObject?> Arrows => [directionArrowUp, directionArrowDown, directionArrowLeft, directionArrowRight];

    public void MoveFoward()
    {
        // Tested before the arrow is lit, so a refused request leaves it alone; OnMoveComplete
        // turns it off again. Forward adds one to the row.
        if (!canControl) return;
        directionArrowDown?.SetActive(true);
        stepRoutine = StartRoutine(Move(0, 1));
    }

    public void MoveBackward() => StartMove(0, -1);
    public void MoveLeft() => StartMove(-1, 0);
    public void MoveRight() => StartMove(1, 0);

    /// <summary>Does nothing; the schemes call it when a press begins.</summary>
    public void PreMove() { }

    private void StartMove(int dx, int dy)
    {
        if (canControl) stepRoutine = StartRoutine(Move(dx, dy));
    }

    private IEnumerator Move(int dx, int dy)
    {
        if (!canControl) yield break;
        canControl = false;
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionMove);

        // Steps to the right and back show the right side, steps to the left and forward the left
        // side. For example, (0, -1) gives true and (0, 1) gives false.
        bool right = dx == 1 || dy == -1;
        if (right != showingRight) yield return Turn(right);

        TileSetting tile = Settings.tile;
        // The two tile offsets turn a cell step into a move on the playfield: (-1, 0) becomes
        // minus horizontalOffset, with no vertical share.
        Vector2 step = dx * tile.horizontalOffset + dy * tile.verticalOffset;
        Vector3 from = Root.position;
        var origin = new Vector2(from.X, from.Y);
        // The ray is exactly as long as the step, so only a wall between this cell and the next
        // one blocks; null means the way is free.
        if (Physics2D.Raycast(origin, step, step.Length(), Layers.WallMask) is null)
        {
            // The cell changes at the start of the tween, so until OnMoveComplete gridPos is ahead
            // of both the root and prevGridPos.
            gridPos += new Vector2(dx, dy);
            if (ShownStand is { } stand)
            {
                stand.speed = Settings.player.animSpeed;
                stand.SetInteger("walk", 1);
                SetFace(stand, standardFaceId);
            }
            Tween.Move(Root, from + new Vector3(step, 0), Settings.player.moveSec / speedRate)
                .SetEase(Settings.player.moveEaseType).OnComplete(OnMoveComplete);
            // The coroutine ends while the tween still runs; control comes back only through the
            // tween's OnComplete.
            yield break;
        }

        // Looked for only after a wall has stopped the step, so a no-entry area shows its mark
        // only where the wall mask is hit too. The mark runs on its own and does not delay the end
        // of the step.
        if (Physics2D.Raycast(origin, step, step.Length(), Layers.NoEntryMask) is not null) StartRoutine(PlayNoEntry());
        Animator? figure = ShownStand;
        // Kept in a field because a knock-down may stop this coroutine before it restores the
        // figure; StopStep then does it.
        shakePlace = figure ? figure!.transform.localPosition : default;
        yield return WallShake(figure);
        if (figure) figure!.transform.localPosition = shakePlace;
        // gridPos was not changed here, so this reports no new row and just ends the step.
        OnMoveComplete();
    }

    private IEnumerator Turn(bool right)
    {
        rightSide?.SetActive(true);
        leftSide?.SetActive(true);
        Animator? stand = right ? rightStand : leftStand;
        if (stand && stand!.HasParameter("isleft", AnimatorParameterType.Bool)) stand.SetBool("isleft", !right);
        // For one frame the new side is active but drawn at the very back while the old side still
        // shows. Then both get the cell's order and ShowSide hides the old one.
        SetSideOrder(right ? rightSide : leftSide, GridBaseObject.MostBackOrder);
        yield return null;
        SetSortingOrder(gridPos);
        ShowSide(right);
    }

    private IEnumerator PlayNoEntry()
    {
        if (noEntryPool is null) yield break;
        // A shake takes 0.2 s and a mark 0.6 s, so repeated pushes can have several marks up at
        // once; that is why they come from a pool.
        GameObject mark = noEntryPool.Rent();
        mark.transform.localPosition = noEntryLocalPosition;
        Tween.LocalMove(mark.transform, noEntryLocalPosition + new Vector3(0, 25, 0), 0.4f);
        yield return new WaitSeconds(0.6f);
        // Ends the tween before the mark goes back, so that it cannot move a copy that has been
        // rented again.
        Tween.KillTarget(mark.transform);
        noEntryPool.Return(mark);
    }

    private IEnumerator WallShake(Animator? figure)
    {
        // Without a figure there is nothing to shake, and the blocked step ends without the wait.
        if (figure is null) yield break;
        SetFace(figure, wallHitFaceId);
        tweening = true;
        Tween.Shake(figure.transform, ShakeSec, new Vector3(ShakeStrength, 0, 0));
        yield return new WaitSeconds(ShakeSec);
        tweening = false;
    }

    /// <summary>The end of every step, also of one that hit a wall.</summary>
    public void OnMoveComplete()
    {
        if (ShownStand is { } stand) SetFace(stand, standardFaceId);
        int row = (int)gridPos.Y;
        // A row counts only beyond the start line and above the best so far. With startLineY 3 and
        // a best of 5, row 6 is published, while going back to 5 and on to 6 again publishes
        // nothing.
        if (row > Settings.tile.startLineY && row > maxReachDistance)
        {
            maxReachDistance = row;
            this.Publish(AttractionTopic.MaxReachUpdated, row);
        }
        if (ShownStand is { } s)
        {
            s.speed = Settings.player.waitAnimSpeed;
            s.SetInteger("walk", 0);
        }
        // Saved only here, when the root stands on the cell in gridPos; saving in the middle of a
        // step would send a knocked-down avatar between cells.
        prevPosition = Root.position;
        prevGridPos = gridPos;
        SetSortingOrder(gridPos);
        directionArrowDown?.SetActive(false);
        // Comes last, so that the next step cannot start before this one is recorded.
        canControl = true;
    }

    private void ShowSide(bool right)
    {
        // The flag changes nowhere else, which keeps it in line with the side that is active.
        showingRight = right;
        rightSide?.SetActive(right);
        leftSide?.SetActive(!right);
    }

    private void SetSortingOrder(Vector2 cell)
    {
        int order = GridBaseObject.GetSortingOrder(cell, GridBaseObject.SortType.GameDefault);
        SetSideOrder(rightSide, order);
        SetSideOrder(leftSide, order);
        // One above the figure, so the aura is drawn just in front of it.
        if (speedUpEffectAuraSprite) speedUpEffectAuraSprite!.sortingOrder = order + 1;
    }

    /// <summary>
    /// One list shared by all calls and emptied at the start of each, so its content is valid only
    /// within SetSideOrder.
    /// </summary>
    private static readonly List<SpriteRenderer> renderers = new();

    private static void SetSideOrder(GameObject? side, int order)
    {
        if (side is null) return;
        renderers.Clear();
        side.GetComponentsInChildren(true, renderers);
        foreach (SpriteRenderer r in renderers)
        {
            r.sortingLayerName = GridBaseObject.SortingLayerName;
            r.sortingOrder = order;
        }
    }

    /// <summary>Sets face <paramref name="faceId"/> (from 1) of the friend's face list on a figure; an id beyond the list is reported and leaves the face.</summary>
    public void SetFace(Animator figure, int faceId)
    {
        // Ids start at 1: with five faces, id 5 reads index 4 and id 6 is reported. The report
        // uses player id 0 when no user is loaded.
        if (faceId < 1 || friendFaceList.Length < faceId)
        {
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, FaceReportTitle,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, FaceReportMessage, friendId, faceId));
            return;
        }
        FriendFaceEntity face = friendFaceList[faceId - 1];
        figure.SetInteger("eyebrows", face.brow_no);
        figure.SetInteger("eye", face.eye_no);
        figure.SetInteger("mouth", face.mouth_no);
    }
}
