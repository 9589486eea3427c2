/*
 * Manages the friends standing on one toy by answering requests sent to all toys at once; each
 * handler first checks whether the rest meant is its own. MakeFriend empties the spot and lets
 * AreaFriendFactory build the newcomer, while DeleteNotExistFriend sends away whoever stands on a
 * spot. Both depend on the "Spots" child found in Start, whose children are named by spot number.
 * The animator methods are for callers that report a spot taken or free.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;

namespace Veko.Main;

/// <summary>
/// The controller of a toy placed on a rest spot: places arriving friends on the toy's spots,
/// removes friends the server no longer has there, keeps the toy's per-spot animator parameters
/// in step, and shows the toy again when a friend whose extended motion hid it leaves.
/// </summary>
public sealed class ToyController : Behaviour
{
    public const string MakeFriendTopic = "Main.Request.MakeFriend";
    public const string DeleteNotExistFriendTopic = "Main.Request.DeleteNotExistFriend";
    public const string FriendLeaveTopic = "Main.Notice.FriendLeave";
    public const string FriendLeaveMessageTopic = "Main.Notice.FriendLeaveMessage";

    public Transform? spotsTrans;
    /// <summary>
    /// While this is null, requests to delete a friend are ignored and a hidden toy is not shown
    /// again.
    /// </summary>
    public AreaRestEntity? areaRestEntity;
    public long toy_id;

    public Animator? anim => GetComponent<Animator>();

    protected override void Start()
    {
        spotsTrans = transform.Find("Spots");
        // Runs as a routine because making a friend takes several frames; the other two handlers
        // finish within the notice.
        this.SubscribeAndStartRoutine<TavomanCastResult, int, bool>(MakeFriendTopic, MakeFriend);
        this.Subscribe<int, int>(DeleteNotExistFriendTopic, DeleteNotExistFriend);
        this.Subscribe<FriendController>(FriendLeaveTopic, CheckExtendAndToyInvisibleFriendLeave);
    }

    public IEnumerator MakeFriend(TavomanCastResult result, int index, bool firstAppear)
    {
        if (index < 0 || index >= result.friend_appear.Count) yield break;
        FriendAppear fa = result.friend_appear[index];
        AreaRest? areaRest = DataCache.UserAreaDict.TryGetValue(fa.area_id, out var area)
            ? area.area_rests.FirstOrDefault(r => r.rest_no == fa.area_rest_no)
            : null;
        // The toy recognises its rest by the parent object's name: an arrival on rest 3 is handled
        // only under a parent named "3". The other toys stop here.
        if (transform.parent?.gameObject.name != fa.area_rest_no.ToString(CultureInfo.InvariantCulture)) yield break;
        Transform? spot = spotsTrans?.Find(fa.toy_spot_no.ToString(CultureInfo.InvariantCulture));
        if (spot is null) yield break;
        // A spot holds one friend: whoever still stands there goes first.
        while (spot.childCount > 0)
        {
            GameObject gone = spot.GetChild(0).gameObject;
            Destroy(gone);
            while (gone) yield return null;
        }
        yield return AreaFriendFactory.InstantiateFriend(AreaFriendFactory.InstantiateBy.Tavoman, fa.area_rest_no, fa.toy_spot_no, fa.toy_id,
            fa.friend_id, fa.friend_motion_kind_id, fa.friend_motion_extend_id, fa.friend_motion_direction_is_right, fa.friendLeaveAt,
            firstAppear, areaRest);
    }

    public void DeleteNotExistFriend(int restNo, int spotNo)
    {
        if (areaRestEntity is null || restNo != areaRestEntity.rest_no) return;
        Transform? spot = spotsTrans?.Find(spotNo.ToString(CultureInfo.InvariantCulture));
        if (spot is null) return;
        foreach (var friend in spot.gameObject.GetComponentsInChildren<FriendController>())
        {
            if (!friend.isActiveAndEnabled) continue;
            // Announced before Leave, while the friend is still in place.
            this.Publish(FriendLeaveMessageTopic, friend.friendId);
            friend.Leave();
            // Called directly as well as by the leave notice; showing a toy that is already
            // visible changes nothing.
            CheckExtendAndToyInvisibleFriendLeave(friend);
        }
    }

    public void CheckExtendAndToyInvisibleFriendLeave(FriendController fc)
    {
        // Rest and toy must both match, so a friend that came to an earlier toy on this rest does
        // not affect the present one.
        if (!fc.isSpecialMotion || areaRestEntity is null || fc.restNo != areaRestEntity.rest_no || fc.toyId != toy_id) return;
        // Goes on only for an existing row that hides the toy; a missing row fails the pattern too
        // and returns.
        if (FriendMotionExtend.GetById(fc.friendMotionExtendId) is not { toy_visible: false }) return;
        transform.Find("View")?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Spot 2 sets the integer parameter "spot2" to 1, and its counterpart below sets it back to 0.
    /// </summary>
    public void SetAnimatorParamByFriendExists(long spotNo) => SetAnimatorParamater(SpotParameter(spotNo), 1);

    public void SetAnimatorParamByFriendNotExists(long spotNo) => SetAnimatorParamater(SpotParameter(spotNo), 0);

    public void SetAnimatorParamater(string name, int value)
    {
        // Toys without an animator, or whose animator lacks this integer parameter, are passed
        // over, so callers need not know which spots are animated.
        if (anim is { } a && a.HasParameter(name, AnimatorParameterType.Int)) a.SetInteger(name, value);
    }

    private static string SpotParameter(long spotNo) => "spot" + spotNo.ToString(CultureInfo.InvariantCulture);
}
