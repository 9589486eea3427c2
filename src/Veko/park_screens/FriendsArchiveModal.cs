/*
 * Start asks the server for the player's friends, and the answer starts the list build and sets
 * modalOn, which OpenAnimation waits for before fading in. Each build replaces the scroll view
 * with a fresh copy of the template and fills it from Rows. Switching tabs restarts that build
 * under the same routine name, so a newer one replaces one still running. Two timers counted down
 * in Update guard input: buttonTimer blocks taps and tab switches, and seOffTimer mutes the tab
 * sound just after opening.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;
using SE = Veko.Service.Topic.Audio.Request.SE;

namespace Veko.UI;

/// <summary>
/// The book of all published friends, three tiles a row, in two generation tabs. Met friends show
/// picture, name, level, "new" and medal and open their sheet; others a silhouette and "？？？".
/// Invisible until the server's list of the player's friends has arrived.
/// </summary>
public sealed class FriendsArchiveModal : ModalBase
{
    public const int SoundDecide = 0, SoundCancel = 1, SoundOpenModal = 3;
    public const float FadeTime = 0.125f;
    /// <summary>
    /// Shared by the first load and the tab switch, so StopRoutine can cancel a build before the
    /// next starts.
    /// </summary>
    private const string ListRoutine = "SetupFriendList";

    public GameObject? template;
    public GameObject? scrollViewObj;
    public FriendsArchiveInitializer? friendsArchiveInitializer;
    public Text? textDiscoveryCount;
    public GameObject? generationFilterObj;
    public GameObject? sortFilterObj;
    public bool currentFilterIsGenerationX = true;
    public Toggle? toggleGenerationX;
    public Toggle? toggleGeneration2nd;
    /// <summary>
    /// True from a tab switch until its list is shown; Update keeps the toggles locked meanwhile.
    /// </summary>
    public bool toggleChanging;
    public float seOffTimer;
    /// <summary>
    /// Seconds until taps count again; OpenDetail and CloseButtonSp both return while it is above
    /// 0.
    /// </summary>
    public float buttonTimer;
    public bool modalOn;
    public CanvasGroup? canvasGroup;
    public GameEffect gameEffect = new();

    protected override void Awake()
    {
        sortFilterObj?.SetActive(false);
        // The template stays hidden and is only copied, so each build starts from an unused view.
        template?.SetActive(false);
        generationFilterObj?.SetActive(GameContext.generation2ndRecovered);
    }

    protected override void Start()
    {
        modalOn = false;
        buttonTimer = 0.1f;
        seOffTimer = 0.1f;
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.FriendArchive);
        // Padded to three places: 7 becomes two spaces and "7".
        if (textDiscoveryCount) textDiscoveryCount!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0,3}", DiscoveryCount());

        currentFilterIsGenerationX = true;
        toggleGenerationX = generationFilterObj?.transform.Find("X")?.GetComponent<Toggle>();
        toggleGeneration2nd = generationFilterObj?.transform.Find("2nd")?.GetComponent<Toggle>();
        // Only this toggle is listened to: on means the X tab, off means the 2nd.
        toggleGenerationX?.onValueChanged.AddListener(on =>
        {
            SetTogglesInteractable(false);
            OnSelectGeneration(on);
        });
        toggleChanging = false;
        // Set without notifying, because the listener is already attached and would lock the
        // toggles.
        toggleGenerationX?.SetIsOnWithoutNotify(true);
        toggleGeneration2nd?.SetIsOnWithoutNotify(false);

        // The flag is saved at once, so the first-visit request goes out a single time.
        if (SettingsStore.GetInt(NaviTopic.CallPhase.FirstVisitFriendArchive, 0) == 0)
        {
            this.Publish(NaviTopic.Request.FirstVisit, (string?)NaviTopic.CallPhase.FirstVisitFriendArchive);
            SettingsStore.SetInt(NaviTopic.CallPhase.FirstVisitFriendArchive, 1);
            SettingsStore.Save();
        }
        this.Subscribe(NeighbourTopics.BackButtonPushed, CloseButtonSp);
        ApiUtil.Request<UserFriendApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            // The modal may have been closed before the answer came.
            if (!this) return;
            StopRoutine(ListRoutine);
            StartRoutine(ListRoutine, SetupFriendList());
            modalOn = true;
        });
    }

    /// <summary>The met-friends counter: every friend in the player's records, special ones left out.</summary>
    public static int DiscoveryCount() =>
        DataCache.UserFriendDict.Keys.Count(id => Friend.GetById(id) is not { } row || !row.IsSpecial());

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        // Hidden before the wait, so nothing is seen while the list is still loading.
        if (canvasGroup) canvasGroup!.alpha = 0;
        while (!modalOn) yield return null;
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;
        yield return gameEffect.Fade(canvasGroup, 0, 1, FadeTime);
    }

    public override IEnumerator CloseAnimation() => gameEffect.Fade(canvasGroup, 1, 0, FadeTime);

    protected override void Update()
    {
        // After OpenDetail sets 1 s, an open sheet holds the timer at 0.3, so the countdown
        // resumes only when the archive is on top again.
        if (buttonTimer > 0 && GameContext.GetModalStackPeek() != Modal.FriendsArchive)
        {
            // A sheet is open over the archive: its taps wait until 0.3 s after it closed.
            buttonTimer = 0.3f;
            if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
            return;
        }
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        // Both conditions are needed: the short delay may run out before the new list is built.
        if (buttonTimer <= 0 && !toggleChanging) SetTogglesInteractable(true);
        if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
    }

    public void OnSelectGeneration(bool isGenerationX)
    {
        // Selecting the tab already shown must not rebuild the list or lock the toggles.
        if (isGenerationX == currentFilterIsGenerationX) return;
        toggleChanging = true;
        currentFilterIsGenerationX = isGenerationX;
        if (seOffTimer <= 0) this.Publish(SE.PlayName, SoundDecide);
        buttonTimer = 0.1f;
        StopRoutine(ListRoutine);
        StartRoutine(ListRoutine, SetupFriendList());
    }

    /// <summary>The rows of the selected tab: published friends of generation 0 and of the tab, by sort.</summary>
    public static List<FriendViewOrder> Rows(bool generationX)
    {
        int generation = generationX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd;
        var rows = new List<FriendViewOrder>();
        foreach (var friend in Friend.PublishedList.Where(f => f.generation_id == GameContext.IdGenerationNothing || f.generation_id == generation).OrderBy(f => f.sort))
        {
            // A friend without a record gets null here and still has a row.
            DataCache.UserFriendDict.TryGetValue(friend.id, out UserFriend? record);
            // The met check runs when the tile asks, not now. Special friends pass without a
            // record; others need at least one appearance, so a record with total_appeared 0 still
            // counts as unmet.
            rows.Add(new FriendViewOrder(friend, record, () => friend.IsSpecial() || record is { total_appeared: > 0 }, record?.newable ?? false, true));
        }
        return rows;
    }

    public IEnumerator SetupFriendList()
    {
        // The previous view goes first, so two lists do not stay side by side.
        if (scrollViewObj) Destroy(scrollViewObj);
        if (template is null) yield break;
        scrollViewObj = GameObject.Instantiate(template, template.transform.parent);
        scrollViewObj.name = "ScrollView";
        friendsArchiveInitializer = scrollViewObj.GetComponentInChildren<FriendsArchiveInitializer>(true);
        yield return null;
        var rows = Rows(currentFilterIsGenerationX);
        foreach (var row in rows)
        {
            var r = row;
            // Set before the rows are handed over, so the tiles receive rows that already have
            // their action.
            r.buttonAction = () => OpenDetail(r);
        }
        friendsArchiveInitializer?.SetupDataList(rows);
        yield return null;
        // Shown only once filled, then the toggles are released through toggleChanging.
        scrollViewObj.SetActive(true);
        toggleChanging = false;
    }

    public void OpenDetail(FriendViewOrder row)
    {
        if (buttonTimer > 0) return;
        // Blocks a second tap for up to a second while the sheet opens.
        buttonTimer = 1f;
        this.Publish(SE.PlayName, SoundOpenModal);
        long id = row.masterFriend.id;
        this.Publish(Service.Topic.Audio.Request.Voice.FriendName, (int)id, id is 20001001 or 20002001);
        // Any other category has no sheet, so the tap plays its sounds and opens nothing.
        string? path = row.masterFriend.categoryid switch
        {
            2 => Modal.FriendsDetail2,
            1 => Modal.FriendsDetail1,
            _ => null,
        };
        if (path is not null) this.Publish(ModalTopic.Request.OpenToOverlap, path, (object?)row);
    }

    public void CloseButtonSp()
    {
        // Shares the timer with OpenDetail, so a close cannot follow straight on a tile tap or be
        // sent twice in quick succession.
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        this.Publish(SE.PlayName, SoundCancel);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    private void SetTogglesInteractable(bool on)
    {
        if (toggleGenerationX) toggleGenerationX!.interactable = on;
        if (toggleGeneration2nd) toggleGeneration2nd!.interactable = on;
    }
}
