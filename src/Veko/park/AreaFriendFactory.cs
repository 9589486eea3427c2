/*
 * InstantiateAll walks the current area's rests and their toy spots and runs InstantiateFriend for
 * each friend to be drawn, one after the other, then publishes the finish notice.
 * InstantiateFriend hangs the friend's motion object under its numbered spot, so the rest and its
 * toy must already be in the scene; a missing friend or toy row, motion asset or spot ends the
 * build with nothing made. Later steps rely on that parent, through which the toy's controller is
 * found. After a wait for the shadow or the water, the friend is checked again, as it may have
 * been destroyed meanwhile.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;

namespace Veko.Main;

/// <summary>
/// Builds the object of a friend staying on a toy spot: its motion, controller and tap area, its
/// facing, a shadow, the water mask where the spot lies in water (the body is cut at the water line
/// of its own spot), walking where the spot allows, the spot's animator settings, and the toy's
/// mark that the spot is taken. Builds every staying friend at park start-up, or one on arrival.
/// </summary>
public static class AreaFriendFactory
{
    public enum InstantiateBy
    {
        AreaInitialize = 0,
        Tavoman = 1,
    }

    public const string FinishedTopic = "Main.Notice.AreaFriendDrawFinished";
    public const string ShadowPath = "FriendsShadow";
    public const string WaterPath = "WaterParts/Water2";
    public const string WaterShader = "Veko/Sprites/ReverseMask2";
    public const string FriendShader = "Veko/Sprites/ReverseMask";
    public const string RefProperty = "_Ref";
    /// <summary>
    /// The kind whose asset is picked by friendMotionExtendId and not by kind and facing; its
    /// friends get no shadow and do not walk.
    /// </summary>
    public const int ExtendedMotionKind = 100;
    /// <summary>Masked in water even in an extended motion.</summary>
    public const long AlwaysMaskedFriendId = 10004001;
    /// <summary>Rests far longer between walks.</summary>
    public const long SlowWalkerFriendId = 10014001;

    public static Random random = Random.Shared;

    /// <summary>
    /// Runs before the class is first used, so both shaders are defined before a material names
    /// them: the water marks the stencil area and the friend is cut by it.
    /// </summary>
    static AreaFriendFactory()
    {
        Shader.Define(WaterShader, Shader.StencilArea);
        Shader.Define(FriendShader, Shader.StencilCut);
    }

    public static IEnumerator InstantiateAll(TavomanCastResult? pending)
    {
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        if (DataCache.UserAreaDict.TryGetValue(areaId, out var area))
        {
            DateTime now = DataCache.ServerNowDate();
            foreach (var rest in area.area_rests)
            {
                if (!rest.HasToy() || rest.toy_spots is null) continue;
                foreach (var spot in rest.toy_spots)
                {
                    // Friend id 0 is an empty spot, and a friend whose leaving time is exactly now
                    // counts as gone.
                    if (spot.friend_id == 0 || spot.friendLeaveAt <= now) continue;
                    if (!DrawnNow(spot.friend_id, pending)) continue;
                    yield return InstantiateFriend(InstantiateBy.AreaInitialize, rest.rest_no, spot.toy_spot_no, rest.toy_id, spot.friend_id,
                        spot.friend_motion_kind_id, spot.friend_motion_extend_id, spot.friend_motion_direction_is_right, spot.friendLeaveAt, false, rest);
                }
            }
        }
        // Sent also when the area has no cached entry or no friends, so a listener is not left
        // waiting.
        Publisher.Publish(FinishedTopic);
    }

    // A friend arriving with the pending result is left to its presentation; one already there is drawn now.
    private static bool DrawnNow(long friendId, TavomanCastResult? pending)
    {
        bool draw = true;
        if (pending is null || pending.friend_appear.Count == 0) return draw;
        // If friend 7 is in the pending list, it is drawn only when the earlier snapshot holds it;
        // a friend not in the list is drawn.
        foreach (var appear in pending.friend_appear)
        {
            if (appear.friend_id != friendId) continue;
            draw = false;
            if (FriendExistCheck(friendId)) draw = true;
        }
        return draw;
    }

    /// <summary>Whether the friend was present before the pending appearance (the snapshot's first entries).</summary>
    public static bool FriendExistCheck(long friendId)
    {
        // A limit of 6 with an array of 10 looks at the first 6 ids; a limit of 12 looks at all
        // 10. Without a server config the count is 0 and the answer is false.
        long[] present = GameContext.friendExistsBeforeAppear;
        // The snapshot holds as many ids as its array, whatever the server's limit says.
        long count = Math.Min(DataCache.ServerConfig?.user_area_max_friend ?? 0, present.Length);
        for (int i = 0; i < count; i++)
            if (present[i] == friendId) return true;
        return false;
    }

    public static IEnumerator InstantiateFriend(InstantiateBy by, long restNo, long toySpotNo, long toyId, long friendId, long friendMotionKindId,
        long friendMotionExtendId, bool friendMotionDirectionIsRight, DateTime friendLeaveAt, bool firstAppear, AreaRest? areaRest)
    {
        // 1: the motion
        FriendEntity? friend = Friend.GetById(friendId);
        if (friend is null) yield break;
        bool extended = friendMotionKindId == ExtendedMotionKind;
        // Element 0 is the bundle and element 1 the asset within it.
        string[] asset = extended ? friend.GetMotionExAssetInfo(friendMotionExtendId) : friend.GetMotionAssetInfo(friendMotionKindId, friendMotionDirectionIsRight);
        GameObject? template = null;
        yield return AreaBackgroundFactory.Load(asset[0], asset[1], typeof(GameObject), a => template = a as GameObject);
        if (template is null) yield break;

        // 2, 3: on its spot
        GameObject? restObj = GameObject.Find(ToyLocation.RestPath(restNo));
        ToyEntity? toy = Toy.GetById(toyId);
        if (restObj is null || toy is null) yield break;
        string toyAssetName = toy.GetObjectAssetInfo()[1];
        // The toy's object under the rest bears its asset name, and its spots are children named
        // by number, so spot 2 is found at the asset name followed by /Spots/2.
        Transform? spot = restObj.transform.Find(toyAssetName + "/Spots/" + toySpotNo.ToString(CultureInfo.InvariantCulture));
        if (spot is null) yield break;
        GameObject obj = Engine.Object.Instantiate(template, spot);
        obj.name = template.name;
        obj.transform.localPosition = Vector3.Zero;

        // 4: tap area and controller
        var box = obj.AddComponent<BoxCollider2D>();
        // The box reaches from -100 to 100 across and from -50 to 250 upwards around the friend's
        // origin, in local units.
        box.isTrigger = true;
        box.offset = new Vector2(0, 100);
        box.size = new Vector2(200, 300);
        var controller = obj.AddComponent<FriendController>();
        controller.friendId = (int)friendId;
        controller.areaId = (int)(DataCache.User?.last_accessed_area_id ?? 1);
        controller.restNo = (int)restNo;
        controller.toyId = (int)toyId;
        controller.toySpotNo = (int)toySpotNo;
        controller.friendLeaveAt = friendLeaveAt;
        controller.friendMotionKindId = (int)friendMotionKindId;
        controller.friendMotionExtendId = (int)friendMotionExtendId;

        // 5: the toy's visibility
        ToyController? toyController = obj.GetComponentInParent<ToyController>(true);
        // An extended friend's own row decides, and without a row the toy stays visible. An
        // ordinary friend has to ask about the others on the toy, or its arrival would show a toy
        // that an extended friend has hidden.
        bool toyVisible = extended
            ? FriendMotionExtend.GetById((int)friendMotionExtendId)?.toy_visible ?? true
            : !AnotherFriendHidesToy(areaRest, toySpotNo, restObj.transform.Find(toyAssetName + "/Spots"));
        // Just the View child is switched: the friend is itself below the toy's controller and
        // would vanish with the whole object.
        if (toyController is not null) toyController.transform.Find("View")?.gameObject.SetActive(toyVisible);

        // 6, 7: the shadow
        ToySpotEntity? spotRow = Master.ToySpot.GetByPK((int)toyId, (int)toySpotNo);
        // A friend on a hidden toy gets no shadow, nor does one in a motion kind other than 1 or
        // 2.
        if (toyVisible && spotRow is { shadow_friend: true } && friendMotionKindId is 1 or 2)
        {
            ResourceRequest load = Resources.LoadAsync<GameObject>(ShadowPath);
            yield return load;
            if (load.asset is GameObject shadowTemplate && obj)
            {
                GameObject shadow = Engine.Object.Instantiate(shadowTemplate, obj.transform);
                shadow.transform.localPosition = Vector3.Zero;
                shadow.name = shadowTemplate.name;
            }
        }
        if (!obj) yield break;

        // 8: facing
        Animator? animator = obj.GetComponent<Animator>();
        // Friends not facing right keep the animator's own default, and motions without the
        // parameter are left alone.
        if (friendMotionDirectionIsRight && animator is not null && animator.HasParameter("isleft", AnimatorParameterType.Bool))
            animator.SetBool("isleft", false);

        // 9: water
        if (spotRow is { water: true } && (!extended || friendId == AlwaysMaskedFriendId))
        {
            // Ties the friend to the water of its own spot: rest 3, spot 2 gives 32. The values
            // stay distinct while spot numbers are below 10; rest 3, spot 12 would equal rest 4,
            // spot 2.
            float reference = restNo * 10 + toySpotNo;
            foreach (var renderer in obj.GetComponentsInChildren<SpriteRenderer>(true))
            {
                // Each renderer gets a material of its own, since writing the reference into a
                // shared one would change other friends as well.
                var own = renderer.material is { } m ? new Material(m.name, FriendShader) : new Material(obj.name, FriendShader);
                own.SetFloat(RefProperty, reference);
                renderer.material = own;
            }
            ResourceRequest load = Resources.LoadAsync<GameObject>(WaterPath);
            yield return load;
            if (load.asset is GameObject waterTemplate && obj)
            {
                GameObject water = Engine.Object.Instantiate(waterTemplate, obj.transform);
                // A friend mirrored by a negative x scale would mirror its water too; the second
                // minus cancels the first.
                if (obj.transform.localScale.X < 0)
                {
                    var s = water.transform.localScale;
                    water.transform.localScale = new Vector3(-s.X, s.Y, s.Z);
                }
                water.name = waterTemplate.name;
                foreach (var renderer in water.GetComponentsInChildren<SpriteRenderer>(true))
                {
                    // Other renderers of the water prefab keep their material. The copy takes the
                    // same reference as the friend's body, which is what pairs the two.
                    if (renderer.material is not { } m || m.shaderName != WaterShader || !m.HasFloat(Shader.PropertyToID(RefProperty))) continue;
                    var own = new Material(m);
                    own.SetFloat(RefProperty, reference);
                    renderer.material = own;
                }
            }
        }
        if (!obj) yield break;

        // 10: walking
        if (spotRow is { walking: true } && !extended)
        {
            var walk = obj.AddComponent<FriendWalkController>();
            walk.centerPoint = restObj.transform;
            // Adds between 300 and 420, drawn once when the friend is built.
            if (friendId == SlowWalkerFriendId) walk.nextDurationAdditive = 300 + (float)random.NextDouble() * 120;
        }

        // 11: the spot's animator settings
        if (!string.IsNullOrEmpty(spotRow?.animator_params) && animator is not null)
            ApplyAnimatorParams(spotRow!.animator_params, animator, extended, restObj.transform.Find(toyAssetName), spot);

        // 12
        toyController?.SetAnimatorParamByFriendExists(toySpotNo);
    }

    private static bool AnotherFriendHidesToy(AreaRest? areaRest, long toySpotNo, Transform? spots)
    {
        if (areaRest?.toy_spots is null) return false;
        DateTime now = DataCache.ServerNowDate();
        // The other friend must still be staying, be in an extended motion whose row hides the
        // toy, and have its spot on this toy's object; a missing row does not hide it.
        return areaRest.toy_spots.Any(other =>
            other.toy_spot_no != toySpotNo
            && other.friend_motion_kind_id == ExtendedMotionKind
            && other.friendLeaveAt > now
            && FriendMotionExtend.GetById((int)other.friend_motion_extend_id) is { toy_visible: false }
            && spots?.Find(other.toy_spot_no.ToString(CultureInfo.InvariantCulture)) is not null);
    }

    /// <summary>Items "name=value" separated by commas; "extendRootAnimStop=1" stops the toy's own motion under an extended one.</summary>
    public static void ApplyAnimatorParams(string text, Animator animator, bool extended, Transform? toyObj, Transform spot)
    {
        try
        {
            foreach (string item in text.Split(','))
            {
                string[] parts = item.Split('=');
                // An item without an equals sign is skipped, and text after a second one is
                // ignored.
                if (parts.Length < 2) continue;
                string name = parts[0];
                int value = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (name == "extendRootAnimStop" && value == 1)
                {
                    // An ordinary friend switches the toy's animator back on, so the setting works
                    // in both directions. The spot is reset in either case, which clears any shift
                    // the toy's motion left on it.
                    if (toyObj?.GetComponent<Animator>() is { } toyAnimator) toyAnimator.enabled = !extended;
                    spot.localPosition = Vector3.Zero;
                    spot.localEulerAngles = Vector3.Zero;
                    spot.localScale = Vector3.One;
                }
                else if (animator.HasParameter(name, AnimatorParameterType.Int))
                {
                    animator.SetInteger(name, value);
                }
            }
        }
        catch (FormatException e)
        {
            // A value that is not a number ends the list here; the items before it stay applied.
            Log.Warning($"friend animator settings '{text}' cannot be applied: {e.Message}");
        }
    }
}
