using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The park's quick-appear button (debug builds, after the tutorial): friends arrive at once at the
/// area's toys. The friends already there are noted first, so the park presents only the new ones.
/// </summary>
public sealed class DebugButtonFriendAppear : Behaviour
{
    public const string TutorialEndTopic = "Main.Notice.TutorialEnd";
    private const float GuardSeconds = 1f;

    public Button? appearButton;
    public float buttonTimer;
    public long areaId;

    protected override void Start()
    {
        areaId = DataCache.User?.last_accessed_area_id ?? 0;
#if !VEKO_DEBUG
        Destroy(gameObject);
        return;
#else
        buttonTimer = 0;
        // The button shows and hides; this component stays awake to hear the tutorial's end.
        appearButton?.gameObject.SetActive(GameContext.CheckTutorialIsEnd());
        this.Subscribe(TutorialEndTopic, () => appearButton?.gameObject.SetActive(true));
        appearButton?.onClick.AddListener(() =>
        {
            if (buttonTimer > 0) return;
            buttonTimer = GuardSeconds;
            FriendAppearWork();
        });
#endif
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void FriendAppearWork()
    {
        // The snapshot holds a fixed number of entries; a larger friend limit or more occupied spots stop at its end.
        long[] snapshot = GameContext.friendExistsBeforeAppear;
        long clearTo = Math.Min(DataCache.ServerConfig?.user_area_max_friend ?? 0, snapshot.Length - 1);
        for (long i = 0; i <= clearTo; i++) snapshot[i] = 0;

        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area)) return;
        int rests = 0, next = 0;
        foreach (var rest in area.area_rests)
        {
            if (!rest.HasToy()) continue;
            rests++;
            foreach (var spot in rest.toy_spots ?? [])
                if (spot.friend_id > 0 && next < snapshot.Length) snapshot[next++] = spot.friend_id;
        }
        if (rests == 0) return;

        this.Publish("Main.Request.HideUI");
        DataCache.SetTemporayUserParams();
        ApiUtil.Request<Area>(new Dictionary<string, object?>
        {
            ["area_id"] = DataCache.User?.last_accessed_area_id ?? 0L,
            ["quick_appear"] = true,
            ["playerid"] = DataCache.UserId,
        }, parser => Publisher.Publish("Main.Notice.TavomanCastResult", parser.GetTavomanCastResult()));
    }
}
