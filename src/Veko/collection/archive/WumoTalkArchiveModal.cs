/*
 * Runs the conversation archive as one screen with two exchangeable views: View1 holds the friend
 * tiles, View2 holds conversation rows. StartUp restores the remembered friend and generation from
 * GameContext, builds both lists and opens View2. After that the filter buttons, generation
 * toggles, tiles and close button start CreateView1 or CreateView2. The two working flags and
 * buttonTimer drop taps that arrive while a view is being built. TapTalk writes the return state
 * back to GameContext before changing scene, and the next StartUp reads it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;
using Scene = Brennow.Settings.Scene;

namespace Veko.Collection;

/// <summary>
/// The conversation archive: the player's 30 newest conversations, or every friend's tile by
/// generation and a chosen friend's conversations. Each view is a fresh copy of its recycling-list
/// template. A tapped conversation is queued for the conversation scene, which comes back here;
/// the list the player came from opens again.
/// </summary>
public sealed class WumoTalkArchiveModal : FadeModalBase
{
    public const int SoundFilter = 0, SoundClose = 1, SoundTalk = 5, SoundOpenList = 10;
    public const string TileViewPath = "Panel/ScrollView1", RowViewPath = "Panel/ScrollView2";
    /// <summary>Where the tile view stands, and how tall it is, when there are no generation toggles above it.</summary>
    public const float GenerationlessY = -130, GenerationlessHeight = 1071;

    public GameObject? generationFilterObj;
    public GameObject? notice0item;
    public Button? recentlyButton;
    public Button? allButton;
    public GameObject? view1Template;
    public GameObject? view2Template;
    public GameObject? view1Obj;
    public GameObject? view2Obj;
    /// <summary>
    /// True while CreateView1 runs up to showing its copy; a second build, a filter change or a
    /// generation change is refused meanwhile.
    /// </summary>
    public bool createView1Working;
    /// <summary>
    /// Stays true for 0.1 seconds after View2 is shown, so a quick second tap on a tile or filter
    /// does nothing.
    /// </summary>
    public bool createView2Working;
    /// <summary>
    /// Picks the generation whose tiles allListByGeneration holds; change it before calling
    /// UpdateAllListByGeneration, which reads it.
    /// </summary>
    public bool currentFilterIsGenerationX = true;
    public Toggle? toggleGenerationX;
    public Toggle? toggleGeneration2nd;
    /// <summary>
    /// Keeps Update from enabling the generation toggles again until CreateView1 has finished, even
    /// if buttonTimer has run out.
    /// </summary>
    public bool toggleChanging;
    /// <summary>
    /// Seconds left after opening in which a generation change makes no sound.
    /// </summary>
    public float seOffTimer;
    /// <summary>
    /// Seconds left in which the filter and close buttons ignore taps; Update counts it down and
    /// enables the toggles once it has run out.
    /// </summary>
    public float buttonTimer;
    /// <summary>
    /// Shift that moves View1 out of sight under View2. CreateView2 adds it and CloseButtonSP
    /// subtracts it, so both must use the same value.
    /// </summary>
    public Vector3 view1Offset = new(9999, 0, 0);
    public List<FriendViewOrder> allListByGeneration = new();
    public List<TalkListViewOrder> recentlyList = new();
    /// <summary>
    /// True for the recent conversations, false for the tiles and for a friend's list opened from
    /// them; CloseButtonSP uses it to choose between closing and going back.
    /// </summary>
    public bool currentFilterIsRecently = true;
    public int recentlyLimit = WumoTalkArchiveLists.RecentlyLimit;
    public GameObject? userCount;
    public Text? textUserCount;
    public bool listExists;

    protected override void Awake()
    {
        // The templates are only ever copied, so they are switched off here and their copies are
        // filled before being switched on.
        view1Template = transform.Find(TileViewPath)?.gameObject;
        view2Template = transform.Find(RowViewPath)?.gameObject;
        view1Template?.SetActive(false);
        view2Template?.SetActive(false);
        // TapTalk sets this scene to WumoTalkList, so the greeting is not played while that value
        // stands on the way back from a conversation.
        if (GameContext.sceneAfterWumoTalk == Scene.Main)
            this.Publish("Audio.Request.Voice.Play", Audio.Voice.WumoTalk);
        textUserCount ??= userCount?.transform.Find("Count")?.GetComponent<Text>();
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        buttonTimer = 0.1f;
        seOffTimer = 0.1f;
        createView1Working = createView2Working = false;

        long friendId = GameContext.wumoTalkSelectedFriendId;
        int tab = GameContext.wumoTalkSelectedGenerationTabId;
        // A stored tab decides first. With neither tab stored, a remembered friend of the 2nd
        // generation gives false, and any other friend, or none, gives generation X.
        currentFilterIsGenerationX = tab == GameContext.IdGenerationX
            || (tab != GameContext.IdGeneration2nd && !(friendId != 0 && Friend.GetById(friendId)?.generation_id == GameContext.IdGeneration2nd));
        // The stored tab counts for one opening; the friend id is cleared only after the view has
        // been built.
        GameContext.wumoTalkSelectedGenerationTabId = 0;

        toggleGenerationX = generationFilterObj?.transform.Find("X")?.GetComponent<Toggle>();
        toggleGeneration2nd = generationFilterObj?.transform.Find("2nd")?.GetComponent<Toggle>();
        // Only the X toggle has a listener: its "off" means that the 2nd generation was chosen.
        toggleGenerationX?.onValueChanged.AddListener(on =>
        {
            SetTogglesInteractable(false);
            OnSelectGeneration(on);
        });
        // Set without notifying, since the listener is already attached and would otherwise treat
        // the restored state as a tap.
        toggleGenerationX?.SetIsOnWithoutNotify(currentFilterIsGenerationX);
        toggleGeneration2nd?.SetIsOnWithoutNotify(!currentFilterIsGenerationX);

        UpdateAllListByGeneration();
        // Fetched once per opening; CreateView2 reuses these rows each time the recent view is
        // shown. They pass a null friend, so TapTalk stores friend id 0 and the archive reopens on
        // the recent view.
        recentlyList = WumoTalkArchiveLists.Recently(recentlyLimit);
        foreach (var row in recentlyList) row.buttonAction = () => TapTalk(row, null);
        ShowListExists();

        // A remembered friend without a tile in the restored generation falls back to the recently view.
        var remembered = friendId == 0 ? null : allListByGeneration.FirstOrDefault(t => t.masterFriend.id == friendId);
        currentFilterIsRecently = remembered is null;
        generationFilterObj?.SetActive(!currentFilterIsRecently && GameContext.generation2ndRecovered);
        UpdateFilterButtons();
        yield return StartRoutine(CreateView2(remembered));
        GameContext.wumoTalkSelectedFriendId = 0;

        // The first-visit request goes out once: the stored value becomes 1 and is saved, so later
        // openings skip this block.
        if (SettingsStore.GetInt(NaviTopic.CallPhase.FirstVisitWumoTalk) == 0)
        {
            this.Publish(NaviTopic.Request.FirstVisit, NaviTopic.CallPhase.FirstVisitWumoTalk);
            SettingsStore.SetInt(NaviTopic.CallPhase.FirstVisitWumoTalk, 1);
            SettingsStore.Save();
        }
        this.Publish("BackGroundFrame.Request.WumoIconActive", false);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        // Enabling is repeated every frame, which also frees the toggles when OnSelectGeneration
        // returned early without setting a timer.
        if (buttonTimer <= 0 && !toggleChanging) SetTogglesInteractable(true);
        if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
    }

    public void SelectFilterRecently() => SelectFilter(true);

    public void SelectFilterAll() => SelectFilter(false);

    public void SelectFilter(bool recently)
    {
        if (buttonTimer > 0 || createView1Working || createView2Working) return;
        buttonTimer = 0.1f;
        this.Publish("Audio.Request.SE.PlayName", SoundFilter);
        // Hiding View2 matters for the tiles: CreateView1 does not touch it, so it would stay on
        // top of them.
        if (view2Obj)
        {
            view2Obj!.SetActive(false);
            generationFilterObj?.SetActive(GameContext.generation2ndRecovered);
        }
        currentFilterIsRecently = recently;
        UpdateFilterButtons();
        generationFilterObj?.SetActive(!recently && GameContext.generation2ndRecovered);
        if (recently)
        {
            StartRoutine(CreateView2(null));
        }
        else
        {
            // Tiles are read again at every switch, and their tap actions are attached before the
            // view is filled.
            UpdateAllListByGeneration();
            StartRoutine(CreateView1(allListByGeneration));
        }
    }

    public void OnSelectGeneration(bool isGenerationX)
    {
        // Choosing the generation already shown builds nothing, and a choice made during a build
        // is dropped.
        if (createView1Working || isGenerationX == currentFilterIsGenerationX) return;
        buttonTimer = 0.1f;
        toggleChanging = true;
        currentFilterIsGenerationX = isGenerationX;
        if (seOffTimer <= 0) this.Publish("Audio.Request.SE.PlayName", SoundFilter);
        UpdateAllListByGeneration();
        StartRoutine(CreateView1(allListByGeneration));
    }

    public void OpenList(FriendViewOrder tile)
    {
        // Guards against a second tap on a tile, which would otherwise repeat the sound and voice.
        if (createView2Working) return;
        this.Publish("Audio.Request.SE.PlayName", SoundOpenList);
        long id = tile.masterFriend.id;
        this.Publish("Audio.Request.Voice.FriendName", (int)id, id is WumoTalkArchiveLists.GuideFriendId or 20002001);
        StartRoutine(CreateView2(tile));
    }

    /// <summary>The close button: from a friend's list back to the tiles, else the archive closes.</summary>
    public void CloseButtonSP()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        this.Publish("Audio.Request.SE.PlayName", SoundClose);
        // Only an active View2 in "all" mode is a friend's list with tiles to go back to; in the
        // other cases the modal closes.
        if (currentFilterIsRecently || !view2Obj || !view2Obj!.activeSelf)
        {
            this.Publish(ModalTopic.Request.Close);
            return;
        }
        view2Obj.SetActive(false);
        generationFilterObj?.SetActive(GameContext.generation2ndRecovered);
        // No View1 exists when the archive opened directly on a remembered friend, so the tiles
        // are built now for the first time.
        if (!view1Obj)
        {
            UpdateAllListByGeneration();
            StartRoutine(CreateView1(allListByGeneration));
            return;
        }
        // The friend's list left its own numbers in the counter, so the overall count is put back
        // before View1 returns to its place.
        SetCounter(WumoTalkArchiveLists.AllCounter());
        notice0item?.SetActive(false);
        view1Obj!.transform.localPosition -= view1Offset;
    }

    public void UpdateAllListByGeneration()
    {
        allListByGeneration = WumoTalkArchiveLists.Tiles(currentFilterIsGenerationX);
        foreach (var tile in allListByGeneration)
        {
            var row = tile;
            row.buttonAction = () => OpenList(row);
        }
    }

    /// <summary>
    /// Replaces View1 with a new copy filled with the given tiles. Rows are set while the copy is
    /// still inactive, and a frame passes before it is shown. Without a usable template it clears
    /// both flags, so the toggles do not stay locked.
    /// </summary>
    public IEnumerator CreateView1(List<FriendViewOrder> rows)
    {
        if (createView1Working) yield break;
        createView1Working = true;
        if (view1Obj) Destroy(view1Obj!);
        view1Obj = CopyTemplate(view1Template, "View1");
        if (view1Obj is null)
        {
            createView1Working = toggleChanging = false;
            yield break;
        }
        // Until the 2nd generation is recovered the toggles are hidden, and the view takes over
        // their room; X position and width are kept.
        if (!GameContext.generation2ndRecovered && view1Obj.transform is RectTransform rect)
        {
            rect.localPosition = new Vector3(rect.localPosition.X, GenerationlessY, 0);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, GenerationlessHeight);
        }
        view1Obj.GetComponentInChildren<TileListInitializer>(true)?.SetupDataList(rows);
        yield return null;
        SetCounter(WumoTalkArchiveLists.AllCounter());
        // The tiles and the counter say what the player holds; the empty notice would lie over them.
        notice0item?.SetActive(false);
        view1Obj.SetActive(true);
        createView1Working = false;
        // The toggles stay locked for one more frame after the new tiles appear.
        yield return null;
        toggleChanging = false;
    }

    /// <summary>
    /// Replaces View2 with a new copy: a null friend shows recentlyList, otherwise that friend's
    /// conversations. Header, counter and notice are set before the copy is shown, and the
    /// generation toggles are hidden last.
    /// </summary>
    public IEnumerator CreateView2(FriendViewOrder? friend)
    {
        if (createView2Working) yield break;
        createView2Working = true;
        var rows = friend is null ? recentlyList : FriendRows(friend);
        if (view2Obj) Destroy(view2Obj!);
        view2Obj = CopyTemplate(view2Template, "View2");
        if (view2Obj is null)
        {
            createView2Working = false;
            yield break;
        }
        view2Obj.GetComponentInChildren<ListInitializer>(true)?.SetupDataList(rows);
        yield return null;

        var view = view2Obj.transform;
        view.Find("Friend")?.gameObject.SetActive(friend is not null);
        view.Find("Recently")?.gameObject.SetActive(friend is null);
        if (friend is null)
        {
            // The caption's "XX" becomes the row limit; each fresh copy still has the placeholder,
            // which a reused view would have lost.
            if (view.Find("Recently/Text")?.GetComponent<Text>() is { } caption)
                caption.text = (caption.text ?? "").Replace("XX", recentlyLimit.ToString(System.Globalization.CultureInfo.InvariantCulture));
            userCount?.SetActive(false);
        }
        else
        {
            var info = friend.masterFriend.GetIconAssetInfo();
            view.Find("Friend/Image")?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1]);
            if (view.Find("Friend/Name")?.GetComponent<Text>() is { } name) name.text = friend.masterFriend.name;
            view.Find("Friend/GenerationIcon")?.GetComponent<FriendsGenerationImage>()?.View(friend.masterFriend);
            // Shows the listed rows against the friend's conversations, with 0 for the latter when
            // talks is null.
            SetCounter(WumoTalkArchiveLists.Counter(rows.Count, friend.talks?.Count ?? 0));
        }
        ShowListExists();

        // View1 is moved aside rather than destroyed, so CloseButtonSP can bring the same tiles
        // back without a rebuild.
        if (view1Obj) view1Obj!.transform.localPosition += view1Offset;
        view2Obj.SetActive(true);
        generationFilterObj?.SetActive(false);
        yield return new WaitSeconds(0.1f);
        createView2Working = false;
    }

    public void TapTalk(TalkListViewOrder row, FriendViewOrder? friend)
    {
        // One conversation at a time: while one is queued, further taps are ignored and cannot
        // overwrite the return state.
        if (GameContext.wumoTalkScenarioQueue.Count > 0) return;
        this.Publish("Audio.Request.SE.PlayName", SoundTalk);
        GameContext.wumoTalkScenarioQueue.Enqueue(row.masterTalk);
        GameContext.sceneAfterWumoTalk = Scene.WumoTalkList;
        GameContext.wumoTalkSelectedFriendId = friend?.masterFriend.id ?? 0;
        // For other categories the tab stays as it was, and with no tab stored StartUp goes by the
        // friend's own generation.
        if (friend?.masterFriend.categoryid == 2)
            GameContext.wumoTalkSelectedGenerationTabId = currentFilterIsGenerationX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd;
        this.Publish(NeighbourTopics.SceneChange, Scene.WumoTalk);
    }

    private List<TalkListViewOrder> FriendRows(FriendViewOrder friend)
    {
        var rows = WumoTalkArchiveLists.FriendRows(friend);
        // Passing the friend along lets the archive reopen on this friend's list after the
        // conversation.
        foreach (var row in rows) row.buttonAction = () => TapTalk(row, friend);
        return rows;
    }

    /// <summary>
    /// Returns null when the template or its parent is missing, which both view builders treat as
    /// "stop". The copy goes directly after its template among the siblings, keeping the panel's
    /// drawing order.
    /// </summary>
    private GameObject? CopyTemplate(GameObject? template, string name)
    {
        if (template?.transform.parent is not { } parent) return null;
        var copy = Instantiate(template, parent);
        copy.transform.SetSiblingIndex(template.transform.GetSiblingIndex() + 1);
        copy.name = name;
        return copy;
    }

    /// <summary>
    /// The empty notice follows recentlyList, also while a friend's list is shown.
    /// </summary>
    private void ShowListExists()
    {
        listExists = recentlyList.Count > 0;
        notice0item?.SetActive(!listExists);
    }

    /// <summary>
    /// Also switches the counter on, because the recent view hides it.
    /// </summary>
    private void SetCounter(string text)
    {
        if (textUserCount) textUserCount!.text = text;
        userCount?.SetActive(true);
    }

    /// <summary>
    /// The button of the current filter is disabled, so only the other one can be pressed.
    /// </summary>
    private void UpdateFilterButtons()
    {
        if (recentlyButton) recentlyButton!.interactable = !currentFilterIsRecently;
        if (allButton) allButton!.interactable = currentFilterIsRecently;
    }

    private void SetTogglesInteractable(bool on)
    {
        if (toggleGenerationX) toggleGenerationX!.interactable = on;
        if (toggleGeneration2nd) toggleGeneration2nd!.interactable = on;
    }
}
