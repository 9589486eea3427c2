/*
 * Drives a test scene that shows one friend figure on one toy. Choosing a toy runs PutToy, which
 * loads it, reads its spots and unlocks the friend dropdown; choosing a friend runs PutFriend,
 * which lists its motions and faces and goes on to ChangeMotion. Changes of motion, direction and
 * walking all go through ChangeMotion, which drops the old figure, loads a new one and hands it to
 * SpotSelected for placing. The selectors share one pattern: Step clamps a stored index into the
 * current list, and an argument of 0 re-applies the current choice. Loads run as coroutines, so
 * currentFriendObj is null while a figure is on its way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using AssetBundles.Manager;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

/// <summary>
/// The motion debug scene: one toy with one friend figure on it, to check every motion, spot, face,
/// direction and walking variant of a friend. Debug builds only.
/// </summary>
public sealed partial class MotionDebugController : Behaviour
{
    /// <summary>
    /// Lower and upper limits that ChangeScale keeps currentScale within.
    /// </summary>
    public const float MIN_SCALE = 1.0f;
    public const float MAX_SCALE = 5.0f;

    /// <summary>The face labels by face kind id.</summary>
    public static readonly string[] FaceNames = ["0 ----", "1 通常", "2 笑う", "3 驚く", "4 怒る", "5 話す", "6 哀しみ", "7 微笑み", "8 寝る"];

    /// <summary>Where the figures come from: (bundle, asset, type) to a load to wait on.</summary>
    public static Func<string, string, Type, AssetBundleLoadAssetOperation?> Loader { get; set; } = AssetBundleManager.LoadAssetAsync;

    public MotionDebugMode currentMode;
    public Transform? toyPosition;
    public GameObject? currentToyObj;
    public GameObject? currentFriendObj;
    public ToyEntity? currentToy;
    public FriendEntity? currentFriend;
    public int currentMotionIndex;
    public List<MotionInfo> currentMotionList = [];
    /// <summary>
    /// The motion last handed to the loading coroutine, which SpotSelected uses to decide where the
    /// figure goes. The list's current choice is currentMotionInfo.
    /// </summary>
    public MotionInfo? currentMotion;
    public int currentSpotIndex;
    public List<ToySpotEntity> currentSpotList = [];
    public bool currentIsRight;
    public bool currentIsWalking;
    public int currentFaceIndex;
    public List<FriendFaceEntity> currentFaceList = [];
    /// <summary>
    /// A copy of FaceNames, so changing this list leaves the shared array as it is.
    /// </summary>
    public List<string> faceNameList = [.. FaceNames];
    public float currentScale = 1f;
    public Dropdown? toyDropdown;
    public Dropdown? friendDropdown;
    public Dropdown? motionDropdown;
    public Text? motionIndexText;
    public Text? spotIndexText;
    public Text? faceIndexText;
    public Text? isWalkingText;
    public CanvasGroup? spotSelector;
    public CanvasGroup? faceSelector;
    public Text? toyAssetBundleInfoText;
    public Text? friendAssetBundleInfoText;
    public List<GameObject> UIContainers = [];

    /// <summary>
    /// Null while the list is empty or the index lies outside it, which callers use as the sign
    /// that there is nothing to show.
    /// </summary>
    public MotionInfo? currentMotionInfo =>
        currentMotionIndex >= 0 && currentMotionIndex < currentMotionList.Count ? currentMotionList[currentMotionIndex] : null;

    protected override void Start()
    {
        SetOptions(toyDropdown, Rows<ToyEntity>().Select(t => Caption(t.id, t.name)));
        SetOptions(friendDropdown, Friends().Select(f => Caption(f.id, f.name)));
        // Friend and motion stay locked until their data exists: PutToy unlocks the friend
        // dropdown, PutFriend the motion dropdown.
        if (friendDropdown) friendDropdown!.interactable = false;
        if (motionDropdown) motionDropdown!.interactable = false;
        SetInteractable(spotSelector, false);
        SetInteractable(faceSelector, false);
        currentIsRight = true;
        currentIsWalking = false;
        DrawWalking();
        BindSteps();
    }

    /// <summary>The motions of a friend: the three postures, then its extended motions in table order.</summary>
    public static List<MotionInfo> MotionsOf(long friendId)
    {
        // The postures carry extended id 0, as their kind id alone selects the asset. They are
        // present for every friend, so the list has at least three entries.
        var list = new List<MotionInfo> { new(1, 0, "立ち"), new(2, 0, "地べた"), new(3, 0, "椅子") };
        // The table is checked before the lookup; without it a friend has just the three postures.
        if (Holder<FriendMotionExtendEntity>.List is not null)
            list.AddRange(FriendMotionExtend.GetByFriend((int)friendId)
                .Select(r => new MotionInfo(MotionInfo.ExtendKind, r.id, r.id.ToString(CultureInfo.InvariantCulture) + ":" + r.name)));
        return list;
    }

    /// <summary>
    /// Ignores its argument and reads the dropdown itself. The value indexes the same table order
    /// Start used for the captions, and a value outside the rows does nothing.
    /// </summary>
    public void ToySelected(int _)
    {
        var toys = Rows<ToyEntity>();
        int i = toyDropdown ? toyDropdown!.value : 0;
        if (i < 0 || i >= toys.Count) return;
        Log.Info(toys[i].name);
        StartRoutine(PutToy(toys[i]));
    }

    /// <summary>
    /// The value counts rows of Friends(), which leaves out special friends, so it must not be used
    /// as an index into the full friend table.
    /// </summary>
    public void FriendSelected(int _)
    {
        var friends = Friends();
        int i = friendDropdown ? friendDropdown!.value : 0;
        if (i < 0 || i >= friends.Count) return;
        Log.Info(friends[i].name);
        PutFriend(friends[i]);
    }

    public void MotionSelected(int addIndex)
    {
        // Moves by addIndex and stops at the ends: with 5 motions, index 4 plus 1 stays 4. An
        // argument of 0 brings an index left from a longer list back into range.
        currentMotionIndex = Step(currentMotionIndex, addIndex, currentMotionList.Count);
        if (currentMotionInfo is not { } motion) return;
        if (motionIndexText) motionIndexText!.text = motion.name;
        // Set without notify, so that moving the dropdown along does not start a second motion
        // change through its handler.
        if (motionDropdown) motionDropdown!.SetValueWithoutNotify(currentMotionIndex);
        ChangeMotion();
    }

    /// <summary>The motion dropdown's choice, taken as the current motion.</summary>
    public void MotionChosen(int index)
    {
        // The row is stored first and then passed through a step of 0, so a dropdown choice gets
        // the same clamping, label and reload as the step buttons.
        currentMotionIndex = index;
        MotionSelected(0);
    }

    /// <summary>
    /// Moves the spot choice and puts the figure in its place. PutToy and ChangeMotion also call it
    /// with 0 to place a figure after a load. With no spots it returns before touching the figure;
    /// with no figure it still updates the label.
    /// </summary>
    public void SpotSelected(int addIndex)
    {
        currentSpotIndex = Step(currentSpotIndex, addIndex, currentSpotList.Count);
        if (currentSpotIndex >= currentSpotList.Count) return;
        if (spotIndexText) spotIndexText!.text = currentSpotList[currentSpotIndex].toy_spot_no.ToString(CultureInfo.InvariantCulture);
        if (!currentFriendObj) return;
        var figure = currentFriendObj!.transform;
        if (currentMotion is { } motion && !motion.IsExtend())
        {
            // Spots are found by number under the toy's "Spots" child, so spot 2 is "Spots/2". If
            // the toy has no such child, the figure keeps its present parent.
            var spot = currentToyObj ? currentToyObj!.transform.Find("Spots/" + currentSpotList[currentSpotIndex].toy_spot_no.ToString(CultureInfo.InvariantCulture)) : null;
            if (spot is null) return;
            figure.SetParent(spot, false);
            // Facing right mirrors the figure on the x axis; facing left uses the plain scale.
            figure.localScale = currentIsRight ? new Vector3(-1, 1, 1) : Vector3.One;
        }
        else
        {
            // An extended motion is shown with the toy switched off, and a child of an inactive
            // object would not be seen, so the figure hangs on toyPosition instead. It takes
            // ToyScale itself because it no longer inherits it from the toy.
            figure.SetParent(toyPosition, false);
            figure.localScale = Veko.Main.AreaToyFactory.ToyScale;
        }
        // The parent was set without keeping the world position, so zero puts the figure exactly
        // on its new parent's origin.
        figure.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// Moves the face choice, shows its label and writes the row's brow, eye and mouth numbers to
    /// the animator. The label changes even when there is no figure to write to.
    /// </summary>
    public void FaceSelected(int addIndex)
    {
        currentFaceIndex = Step(currentFaceIndex, addIndex, currentFaceList.Count);
        if (currentFaceIndex >= currentFaceList.Count) return;
        var face = currentFaceList[currentFaceIndex];
        // The kind id is the index into the names: kind 2 shows "2 笑う". A kind outside the list
        // leaves the previous label in place.
        if (faceIndexText && face.friend_face_kind_id >= 0 && face.friend_face_kind_id < faceNameList.Count)
            faceIndexText!.text = faceNameList[face.friend_face_kind_id];
        if (!currentFriendObj || currentFriendObj!.GetComponent<Animator>() is not { } animator) return;
        animator.SetInteger("eyebrows", face.brow_no);
        animator.SetInteger("eye", face.eye_no);
        animator.SetInteger("mouth", face.mouth_no);
    }

    public void DirectionSelected(bool isRight)
    {
        // Pressing the direction already shown is ignored, which saves a reload; ChangeIsRight
        // reloads in either case.
        if (isRight == currentIsRight) return;
        Log.Info(isRight ? "右向き" : "左向き");
        currentIsRight = isRight;
        ChangeMotion();
    }

    public void ChangeIsRight(bool isRight)
    {
        currentIsRight = isRight;
        ChangeMotion();
    }

    public void SwitchIsWalking()
    {
        // The figure has to be reloaded for this, since the "walk" parameter is written just after
        // a load.
        currentIsWalking = !currentIsWalking;
        DrawWalking();
        ChangeMotion();
    }

    public void ChangeScale(int addValue)
    {
        // Clamped to 1 to 5, so zooming in at 5 or out at 1 changes nothing. The scale sits on
        // toyPosition, so what hangs below it grows along.
        currentScale = Math.Clamp(currentScale + addValue, MIN_SCALE, MAX_SCALE);
        if (toyPosition) toyPosition!.localScale = new Vector3(currentScale, currentScale, 1);
    }

    public void ChangeDebugModeValue(int mode)
    {
        currentMode = (MotionDebugMode)mode;
        ChangeDebugMode();
    }

    public void ChangeDebugMode()
    {
        // The mode's number is the index of its panel in UIContainers. All panels are hidden
        // first, so a mode without a panel shows none.
        foreach (var panel in UIContainers) panel?.SetActive(false);
        int i = (int)currentMode;
        if (i >= 0 && i < UIContainers.Count) UIContainers[i]?.SetActive(true);
    }

    public void ChangeToMotionMode() { }
    public void ChangeToFriendMode() { }
    public void ChangeToToymode() { }

    public void Back() => this.Publish("Scene.Request.Change", Scene.Main);

    public IEnumerator PutToy(ToyEntity toy)
    {
        if (currentToyObj)
        {
            // A friend on the old toy stays where it is until the new toy's spot takes it.
            if (currentFriendObj) currentFriendObj!.transform.SetParent(null, true);
            // Must come after the detach, as destroying the toy takes its children with it.
            Destroy(currentToyObj);
        }
        string[] info = toy.GetObjectAssetInfo();
        GameObject? template = null;
        var load = Loader(info[0], info[1], typeof(GameObject));
        if (toyAssetBundleInfoText) toyAssetBundleInfoText!.text = info[0] + "/" + info[1];
        // A null load, or one that yields no asset, leaves the template null. The toy is then not
        // built, but its spots are still read from the table.
        if (load is not null)
        {
            yield return load;
            template = load.GetAsset<GameObject>();
        }
        if (template is not null && toyPosition)
        {
            currentToyObj = Instantiate(template, toyPosition);
            currentToyObj.name = template.name;
            currentToyObj.SetActive(true);
            currentToyObj.transform.localPosition = Vector3.Zero;
            currentToyObj.transform.localScale = Veko.Main.AreaToyFactory.ToyScale;
        }
        currentToy = toy;
        currentSpotList = Holder<ToySpotEntity>.List is null ? [] : ToySpot.GetByToyId(toy.id);
        SetInteractable(spotSelector, currentSpotList.Count > 1);
        // Clamps the spot index to the new toy, such as from 3 to 1 when it has two spots, and
        // moves an existing figure over to it.
        SpotSelected(0);
        if (friendDropdown) friendDropdown!.interactable = true;
    }

    public void PutFriend(FriendEntity friend)
    {
        if (currentFriendObj) Destroy(currentFriendObj);
        currentFriendObj = null;
        // The motion index is not reset here: after index 7 on the last friend, a list of 5 makes
        // MotionSelected(0) settle on 4.
        currentMotionList = MotionsOf(friend.id);
        SetOptions(motionDropdown, currentMotionList.Select(m => m.name));
        if (motionDropdown) motionDropdown!.interactable = true;
        // Must be set before MotionSelected, because the coroutine it starts reads currentFriend
        // and stops when it is null.
        currentFriend = friend;
        MotionSelected(0);
        currentFaceList = Holder<FriendFaceEntity>.List is null ? [] : FriendFace.GetByFriend(friend.id);
        SetInteractable(faceSelector, currentFaceList.Count > 1);
        FaceSelected(0);
    }

    /// <summary>Reloads the friend figure for the current motion, direction and walking.</summary>
    public void ChangeMotion()
    {
        if (currentMotionInfo is { } motion) StartRoutine(ChangeMotion(motion, currentIsRight, currentIsWalking));
    }

    public IEnumerator ChangeMotion(MotionInfo motion, bool isRight, bool isWalking)
    {
        // Recorded before the load, as SpotSelected at the end reads it to choose between spot and
        // toyPosition.
        currentMotion = motion;
        if (currentFriendObj) Destroy(currentFriendObj);
        currentFriendObj = null;
        if (currentFriend is not { } friend) yield break;
        string[] info;
        if (motion.IsExtend())
        {
            // An extended motion is shown without the toy; the posture branch switches the toy on
            // again.
            currentToyObj?.SetActive(false);
            info = friend.GetMotionExAssetInfo(motion.motionExId);
        }
        else
        {
            currentToyObj?.SetActive(true);
            info = friend.GetMotionAssetInfo(motion.motionKindId, isRight);
        }
        if (friendAssetBundleInfoText) friendAssetBundleInfoText!.text = info[0] + "/" + info[1];
        GameObject? figure = null;
        // A coroutine cannot return a value, so the figure comes back through the callback. It
        // stays null when neither kind of asset is found, and the scene is then left without a
        // friend.
        yield return LoadFigure(info[0], info[1], built => figure = built);
        if (figure is null) yield break;
        // Another run may have finished and set its figure while this one waited, so the field is
        // checked again to avoid leaving two figures in the scene.
        if (currentFriendObj) Destroy(currentFriendObj);
        currentFriendObj = figure;
        var animator = figure.GetComponent<Animator>();
        // Parameters are checked by name and type before writing, as a figure's animator may lack
        // them. When facing left, or not walking, the figure keeps its own starting value.
        if (isRight && animator is not null && animator.HasParameter("isleft", AnimatorParameterType.Bool)) animator.SetBool("isleft", false);
        if (isWalking && animator is not null && animator.HasParameter("walk", AnimatorParameterType.Int)) animator.SetInteger("walk", 1);
        SpotSelected(0);
    }

    // A figure template when the bundle has one; a bundle that carries the motion as a picture gets a figure built on it.
    internal static IEnumerator LoadFigure(string bundle, string asset, Action<GameObject> done)
    {
        var load = Loader(bundle, asset, typeof(GameObject));
        if (load is null) yield break;
        yield return load;
        if (load.GetAsset<GameObject>() is { } template)
        {
            var copy = Instantiate(template);
            copy.name = template.name;
            copy.SetActive(true);
            done(copy);
            yield break;
        }
        // Asks for the same bundle and asset name again as a texture, and is reached when the
        // first load gave no figure template.
        var pictureLoad = Loader(bundle, asset, typeof(Texture));
        if (pictureLoad is null) yield break;
        yield return pictureLoad;
        if (pictureLoad.GetAsset<Texture>() is { } picture) done(MotionDebugFigure.Build(asset, picture));
    }

    private void DrawWalking()
    {
        if (isWalkingText) isWalkingText!.text = currentIsWalking ? "歩ON" : "歩OFF";
    }

    // The scene's step buttons pass fixed arguments, which a screen binding cannot carry.
    private void BindSteps()
    {
        var steps = new (string Button, Action Run)[]
        {
            ("MotionPrev", () => MotionSelected(-1)), ("MotionNext", () => MotionSelected(1)),
            ("SpotPrev", () => SpotSelected(-1)), ("SpotNext", () => SpotSelected(1)),
            ("FacePrev", () => FaceSelected(-1)), ("FaceNext", () => FaceSelected(1)),
            ("Left", () => DirectionSelected(false)), ("Right", () => DirectionSelected(true)),
            ("ZoomOut", () => ChangeScale(-1)), ("ZoomIn", () => ChangeScale(1)),
            ("ModeMotion", () => ChangeDebugModeValue((int)MotionDebugMode.MOTION)),
            ("ModeFriend", () => ChangeDebugModeValue((int)MotionDebugMode.FRIEND)),
            ("ModeToy", () => ChangeDebugModeValue((int)MotionDebugMode.TOY)),
        };
        // Binds each step to every button of that name under the scene's root objects, inactive
        // ones included, so the panels hidden by the mode switch work too. Buttons created after
        // Start are not bound, and renaming one in the scene silently unbinds it.
        foreach (var (name, run) in steps)
            foreach (var root in gameObject.scene?.GetRootGameObjects() ?? [])
                foreach (var button in root.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.name == name))
                    button.onClick.AddListener(() => run());
    }

    /// <summary>
    /// Clamps without wrapping: Step(0, -1, 5) is 0 and Step(4, 1, 5) is 4. An empty list also
    /// gives 0, which is no valid index, so callers compare the result with the count.
    /// </summary>
    internal static int Step(int index, int add, int count) => Math.Max(0, Math.Min(Math.Max(0, index + add), count - 1));

    internal static List<FriendEntity> Friends() => Rows<FriendEntity>().Where(f => !f.IsSpecial()).ToList();

    /// <summary>
    /// Gives a fresh copy of the table, or an empty list when the table is not loaded, so callers
    /// need no null check.
    /// </summary>
    private static List<T> Rows<T>() where T : class => Holder<T>.List?.ToList() ?? [];

    internal static string Caption(long id, string name) => id.ToString(CultureInfo.InvariantCulture) + ":" + name;

    internal static void SetInteractable(CanvasGroup? group, bool on)
    {
        if (group) group!.interactable = on;
    }

    internal static void SetOptions(Dropdown? dropdown, IEnumerable<string> captions)
    {
        if (!dropdown) return;
        dropdown!.options = captions.ToList();
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
    }
}
