/*
 * Runs one rest of the area, driven by messages. A selection start switches on put mode, a tap
 * inside the rest's collider opens the toy archive with this rest as its data, and the chosen toy
 * comes back as a request matched by rest number. Putting and removing both ask the server first
 * and touch the scene's objects only in the answer. Both then clear the selection state shared in
 * GameContext and publish a finish topic. Show, ToyPutStart and ToyRemove do nothing while
 * areaRestEntity is null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// A rest spot of the area ("Area/Toys/n"): shows its marker while a rest is being chosen (only on
/// the player's own rests), turns a tap on it into the toy list, and puts, replaces and removes the
/// toy through "api/user_toy_put", rebuilding the toy's objects afterwards.
/// </summary>
public sealed class ToyLocation : Behaviour
{
    /// <summary>
    /// Serves as the resource path and as the marker child's name, so loading, finding and sparing
    /// the marker in ClearRest all depend on this one value.
    /// </summary>
    public const string REST_POINT_PREFAB_PATH = "RestPointInfo";
    public const string DebugInfoSpotName = "DebugInfoSpot";
    public const string ToyPutFinishedTopic = "Main.Notice.ToyPutFinished";
    public const string RestSelectFinishedTopic = "Main.Notice.RestSelectFinished";
    public const string ToyPutRemoveFinishedTopic = "Main.Notice.ToyPutRemoveFinished";
    public const int SoundRewardGet = 5, SoundCancel = 1, SoundNavigation = 10;

    public long areaId;
    public SpriteRenderer? marker;
    public bool isToyPutMode;
    public GameObject? markerObj;
    public CircleCollider2D? restSetCollider;
    public AreaRestEntity? areaRestEntity;

    /// <summary>
    /// Reads 0 while no rest entity is set.
    /// </summary>
    private int RestNo => areaRestEntity?.rest_no ?? 0;

    protected override void Awake()
    {
        areaId = DataCache.User?.last_accessed_area_id ?? 1;
        marker = GetComponent<SpriteRenderer>();
        // The rest's own sprite stays off; what Show and Hide switch is the separate object made
        // from the prefab.
        if (marker) marker!.enabled = false;
        restSetCollider = GetComponent<CircleCollider2D>();
    }

    protected override void Start()
    {
        this.SubscribeAndStartRoutine("Main.Notice.RestSelectStart", Show);
        // The string that comes with the notice is ignored, so whichever modal closes, put mode
        // ends.
        this.SubscribeAndStartRoutine<string>("Modal.Notice.Close", _ => Hide());
        this.SubscribeAndStartRoutine("Main.Notice.RestSelectCanceled", Hide);
        this.Subscribe<Vector2>("Main.Notice.AreaTapToRest", TapRestJudge);
        this.SubscribeAndStartRoutine<AreaRestEntity, ToyEntity>("Main.Request.ToyPutStart", ToyPutStart);
        this.Subscribe<long, long>("Main.Request.ToyRemove", ToyRemove);
        this.Subscribe<long>("Main.Request.ToyReplaceFromShortcut", restNo =>
        {
            // Every subscribed rest hears the request; only the one with the asked number answers
            // it.
            if (restNo != RestNo) return;
            this.Publish("Audio.Request.SE.PlayName", SoundNavigation);
            OpenToyArchiveToPut();
        });
        AddRestPointMarkerObj();
    }

    public void AddRestPointMarkerObj()
    {
        // Without the prefab markerObj stays null, and switching the marker does nothing.
        if (Resources.Load<GameObject>(REST_POINT_PREFAB_PATH) is not { } template) return;
        markerObj = Instantiate(template, transform);
        // The name has to equal the constant: SetRestPointMarkerActive looks the marker up by it,
        // and ClearRest would destroy a marker named otherwise.
        markerObj.name = REST_POINT_PREFAB_PATH;
        markerObj.transform.localPosition = Vector3.Zero;
        markerObj.transform.localScale = Vector3.One;
        markerObj.SetActive(false);
    }

    public void SetRestPointMarkerActive(bool on)
    {
        // Makes the marker again if the child is no longer under this rest.
        if (transform.Find(REST_POINT_PREFAB_PATH) is null) AddRestPointMarkerObj();
        if (markerObj) markerObj!.SetActive(on);
    }

    public void OpenToyArchiveToPut()
    {
        this.Publish("NavigationModal.Request.RestSelect", false);
        this.Publish("Modal.Request.Open", "ToyArchiveModal", (object?)areaRestEntity);
    }

    public IEnumerator Show()
    {
        // The null test must come first, because OwnsRest reads areaRestEntity without checking
        // it.
        if (areaRestEntity is null || !OwnsRest()) yield break;
        isToyPutMode = true;
        SetRestPointMarkerActive(true);
        ShowDebugInfo(true);
    }

    public IEnumerator Hide()
    {
        SetRestPointMarkerActive(false);
        isToyPutMode = false;
        ShowDebugInfo(false);
        yield break;
    }

    /// <summary>
    /// A rest is owned when the cached area of the player has a row with the same rest number; an
    /// area not in the cache counts as not owned.
    /// </summary>
    private bool OwnsRest() =>
        DataCache.UserAreaDict.TryGetValue(areaRestEntity!.area_id, out var area) && area.area_rests.Any(r => r.rest_no == RestNo);

    /// <summary>
    /// The calls in Show and Hide are compiled in only when VEKO_DEBUG is defined.
    /// </summary>
    [System.Diagnostics.Conditional("VEKO_DEBUG")]
    private void ShowDebugInfo(bool on)
    {
        if (!GameContext.debugInfoDraw) return;
        if (transform.Find(DebugInfoSpotName) is not { } info) return;
        info.gameObject.SetActive(on);
        if (on && info.Find("Canvas/Text")?.GetComponent<Engine.UI.Text>() is { } text)
        {
            const string marks = "０①②③④⑤⑥⑦⑧⑨⑩";
            // The number is the index into marks, which holds 0 to 10: rest 3 shows "③", while
            // rest 11 is past the end and shows plain "11".
            text.text = RestNo < marks.Length ? marks[RestNo].ToString() : RestNo.ToString(CultureInfo.InvariantCulture);
            text.fontSize = 80;
        }
    }

    public void TapRestJudge(Vector2 p)
    {
        if (!isToyPutMode || !restSetCollider || !ComponentCache.Contains(AreaBackgroundFactory.CameraKey)) return;
        // The tap arrives in screen coordinates and the collider tests world ones, so the camera
        // converts it and the depth is dropped.
        Vector3 world = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).ScreenToWorldPoint(p);
        if (!restSetCollider!.OverlapPoint(new Vector2(world.X, world.Y))) return;
        this.Publish("Audio.Request.SE.PlayName", SoundRewardGet);
        OpenToyArchiveToPut();
    }

    /// <summary>
    /// Runs until the put is finished or refused, then tidies the other rests and ends the
    /// selection in both cases. The object work itself runs in ToyPutWork, which reports back
    /// through ToyPutFinishedTopic.
    /// </summary>
    public IEnumerator ToyPutStart(AreaRestEntity rest, ToyEntity toy)
    {
        if (areaRestEntity is null || rest.rest_no != RestNo) yield break;
        this.Publish("Audio.Request.SE.PlayName", SoundRewardGet);
        bool finished = false;
        bool refused = false;
        SubscribeEventChain? once = null;
        // Subscribed before the request goes out, so the finish notice cannot come before there is
        // a listener.
        once = this.Subscribe<int, int>(ToyPutFinishedTopic, (restNo, toyId) =>
        {
            this.GetSubscriber().Unsubscribe(once!);
            if (restNo == RestNo && toyId == toy.id) finished = true;
        });
        // A put the server refused (its message is shown) leaves the rest as it was.
        ApiUtil.Request<UserToyPut>(PutFields(rest.area_id, rest.rest_no, toy.id), parser =>
        {
            if (parser.HasMessage) refused = true;
            // An answer that comes after the park was built again (a late answer past an error window) finds this rest
            // gone: the answer's data is taken all the same, and the park built since draws its own rests.
            else if (!this || !gameObject.activeInHierarchy) refused = true;
            else StartRoutine(ToyPutWork(rest, toy));
        });
        while (!finished && !refused) yield return null;
        // After a refusal ToyPutWork does not run, so the handler that would unsubscribe itself is
        // removed here.
        if (refused) this.GetSubscriber().Unsubscribe(once);

        // A toy the server took off another rest (the same toy put here) leaves that rest too.
        if (DataCache.UserAreaDict.TryGetValue(areaId, out var area))
            foreach (var other in area.area_rests)
            {
                if (other.rest_no == rest.rest_no) continue;
                var restObj = GameObject.Find(RestPath(other.rest_no));
                if (restObj is null || restObj.transform.childCount == 0) continue;
                var controller = restObj.GetComponentInChildren<ToyController>(true);
                if (controller is null) continue;
                // Compares the toy standing there with the cached row: an object whose name starts
                // "0012" has id 12, so a row with toy_id 0 or 15 clears the rest and a row with 12
                // leaves it.
                if (ToyIdOfName(controller.gameObject.name) != other.toy_id) yield return ClearRest(restObj.transform);
            }
        GameContext.selectRestNow = false;
        GameContext.selectRestNo = 0;
        this.Publish(RestSelectFinishedTopic);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    public IEnumerator ToyPutWork(AreaRestEntity rest, ToyEntity toy)
    {
        var state = DataCache.UserAreaDict.TryGetValue(rest.area_id, out var area)
            ? area.area_rests.FirstOrDefault(r => r.rest_no == rest.rest_no)
            : null;
        // The old toy must be fully gone before the new one is built, or the rest would hold both
        // for a while.
        if (state is not null && state.HasToy()) yield return ClearRest(transform);
        yield return AreaToyFactory.InstantiateToy(toy.id, rest.rest_no, transform);
        yield return null;
        // Ends the wait in ToyPutStart, which checks both the rest number and the toy id.
        this.Publish(ToyPutFinishedTopic, rest.rest_no, toy.id);
    }

    public void ToyRemove(long restNo, long toyId)
    {
        if (areaRestEntity is null || restNo != RestNo) return;
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        // Removal is a put with toy id 0, sent through the same API as a real put.
        ApiUtil.Request<UserToyPut>(PutFields(areaId, restNo, 0), parser => StartRoutine(DestroyToy(restNo, toyId, keep: parser.HasMessage)));
    }

    /// <param name="keep">The server refused the removal: the toy stays, the selection still ends.</param>
    public IEnumerator DestroyToy(long restNo, long toyId, bool keep = false)
    {
        if (!keep && GameObject.Find(RestPath(restNo)) is { } restObj) yield return ClearRest(restObj.transform);
        GameContext.selectRestNow = false;
        GameContext.selectRestNo = 0;
        yield return null;
        // Published after a refused removal too, so listeners cannot take it as proof that the toy
        // is gone.
        this.Publish(ToyPutRemoveFinishedTopic, restNo, toyId);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    /// <summary>
    /// Rest 3 gives a path ending in "/Toys/3"; the objects in the scene must be named by the plain
    /// rest number to be found.
    /// </summary>
    public static string RestPath(long restNo) => "/" + AreaBackgroundFactory.AreaObjectName + "/Toys/" + restNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>Destroys every child of a rest but its marker and debug label, one at a time, each waited for until gone.</summary>
    public static IEnumerator ClearRest(Transform rest)
    {
        // Searches again from the first child after each removal, since the child list has changed
        // by then.
        while (true)
        {
            Transform? next = null;
            for (int i = 0; i < rest.childCount && next is null; i++)
            {
                var child = rest.GetChild(i);
                if (child.gameObject.name is not (REST_POINT_PREFAB_PATH or DebugInfoSpotName)) next = child;
            }
            if (next is null) yield break;
            GameObject gone = next.gameObject;
            // Destroy does not remove the object at once. Waiting until the reference reads as
            // gone keeps the next search from picking the same child, and lets callers build a new
            // toy right after this routine.
            Destroy(gone);
            while (gone) yield return null;
        }
    }

    // The toy object's name starts with its id in four digits; anything else counts as no toy.
    private static long ToyIdOfName(string name) =>
        name.Length >= 4 && long.TryParse(name.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0;

    /// <summary>
    /// Shared by put and remove, so both send the same four fields; the player id is 0 when no user
    /// is cached.
    /// </summary>
    private static Dictionary<string, object?> PutFields(long areaId, long restNo, long toyId) => new()
    {
        ["area_id"] = areaId,
        ["area_rest_no"] = restNo,
        ["toy_id"] = toyId,
        ["playerid"] = DataCache.User?.playerid ?? 0,
    };
}
