using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Master;
using MotionInfo = MotionDebugController.MotionInfo;

/// <summary>
/// The friend grid: every posture and motion of one friend side by side, both directions and, for
/// the standing posture, walking too; the face steps apply to all figures at once. Debug builds only.
/// </summary>
public sealed class FriendDebugController : Behaviour
{
    public Transform? drawParentObj;
    public FriendEntity? currentFriend;
    public int currentFaceIndex;
    public List<FriendFaceEntity> currentFaceList = [];
    public List<string> faceNameList = [.. MotionDebugController.FaceNames];
    public float horizontalSpace = 420;
    public float verticalSpace = -420;
    public int horizontalCount = 4;
    public Dropdown? friendDropdown;
    public Text? faceIndexText;
    public CanvasGroup? faceSelector;
    public Text? friendAssetBundleInfoText;

    // Started first, the scene brings up the player and the tables its friend list is made of.
    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return Veko.UI.DebugSceneStart.Game();
        Init();
    }

    /// <summary>The friends on offer: every friend that is not special, highest id first.</summary>
    public static List<FriendEntity> Choices() => MotionDebugController.Friends().OrderByDescending(f => f.id).ToList();

    public void Init()
    {
        MotionDebugController.SetOptions(friendDropdown, Choices().Select(f => MotionDebugController.Caption(f.id, f.name)));
        MotionDebugController.SetInteractable(faceSelector, false);
        BindSteps();
        // The list names its first friend from the start: the grid shows that one until another is chosen.
        FriendSelected(0);
    }

    public void FriendSelected(int _)
    {
        var friends = Choices();
        int i = friendDropdown ? friendDropdown!.value : 0;
        if (i < 0 || i >= friends.Count) return;
        // A grid still being laid out for the last choice would wait for ever for its cells to go.
        StopRoutine(PutFriendRoutine);
        StartRoutine(PutFriendRoutine, PutFriend(friends[i]));
    }

    private const string PutFriendRoutine = "PutFriend";

    public IEnumerator PutFriend(FriendEntity friend)
    {
        currentFriend = friend;
        if (drawParentObj is null) yield break;
        for (int i = drawParentObj.childCount - 1; i >= 0; i--) Destroy(drawParentObj.GetChild(i).gameObject);
        // The old cells go at the end of a frame; the new ones count from 1 again.
        do yield return null;
        while (drawParentObj.childCount > 0);
        var motions = MotionDebugController.MotionsOf(friend.id);
        currentFaceList = Holder<FriendFaceEntity>.List is null ? [] : FriendFace.GetByFriend(friend.id);
        MotionDebugController.SetInteractable(faceSelector, currentFaceList.Count > 1);
        FaceSelected(0);
        foreach (var motion in motions)
        {
            StartRoutine(PutFriendObj(GetNextFriendPosition(), motion, isRight: false, isWalking: false));
            if (!motion.IsExtend()) StartRoutine(PutFriendObj(GetNextFriendPosition(), motion, isRight: true, isWalking: false));
            if (motion.motionKindId == 1)
            {
                StartRoutine(PutFriendObj(GetNextFriendPosition(), motion, isRight: false, isWalking: true));
                StartRoutine(PutFriendObj(GetNextFriendPosition(), motion, isRight: true, isWalking: true));
            }
        }
    }

    public Transform GetNextFriendPosition()
    {
        int c = drawParentObj!.childCount;
        var cell = new GameObject("pos_" + (c + 1));
        cell.transform.SetParent(drawParentObj, false);
        float x = c * horizontalSpace % (horizontalSpace * horizontalCount);
        float y = c / horizontalCount * verticalSpace;
        cell.transform.localPosition = new Vector3(x, y, 0);
        return cell.transform;
    }

    public IEnumerator PutFriendObj(Transform parent, MotionInfo motion, bool isRight, bool isWalking)
    {
        if (currentFriend is not { } friend) yield break;
        string[] info = motion.IsExtend() ? friend.GetMotionExAssetInfo(motion.motionExId) : friend.GetMotionAssetInfo(motion.motionKindId, isRight);
        DisplayAssetBundleInfoText(info[0] + "/" + info[1]);
        GameObject? figure = null;
        yield return MotionDebugController.LoadFigure(info[0], info[1], built => figure = built);
        // A cell whose figure cannot be loaded stays empty.
        if (figure is null) yield break;
        if (!parent)
        {
            Destroy(figure);
            yield break;
        }
        var animator = figure.GetComponent<Animator>();
        if (isRight && animator is not null && animator.HasParameter("isleft", AnimatorParameterType.Bool)) animator.SetBool("isleft", false);
        if (isWalking && animator is not null && animator.HasParameter("walk", AnimatorParameterType.Int)) animator.SetInteger("walk", 1);
        figure.transform.SetParent(parent, false);
    }

    public void FaceSelected(int addIndex)
    {
        currentFaceIndex = MotionDebugController.Step(currentFaceIndex, addIndex, currentFaceList.Count);
        // A friend without face rows has nothing to step through.
        if (currentFaceIndex >= currentFaceList.Count) return;
        var face = currentFaceList[currentFaceIndex];
        if (faceIndexText && face.friend_face_kind_id >= 0 && face.friend_face_kind_id < faceNameList.Count)
            faceIndexText!.text = faceNameList[face.friend_face_kind_id];
        if (drawParentObj is null) return;
        for (int i = 0; i < drawParentObj.childCount; i++)
        {
            if (drawParentObj.GetChild(i).GetComponentInChildren<Animator>(true) is not { } animator) continue;
            animator.SetInteger("eyebrows", face.brow_no);
            animator.SetInteger("eye", face.eye_no);
            animator.SetInteger("mouth", face.mouth_no);
        }
    }

    public void DisplayAssetBundleInfoText(string text)
    {
        if (friendAssetBundleInfoText) friendAssetBundleInfoText!.text = text;
    }

    // The face steps pass fixed arguments, which a screen binding cannot carry.
    private void BindSteps()
    {
        foreach (var (name, add) in new[] { ("FacePrev", -1), ("FaceNext", 1) })
            foreach (var root in gameObject.scene?.GetRootGameObjects() ?? [])
                foreach (var button in root.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.name == name))
                    button.onClick.AddListener(() => FaceSelected(add));
    }
}
