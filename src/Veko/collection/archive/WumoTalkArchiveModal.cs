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
/// generation and a chosen friend's conversations. A tapped conversation is queued for the
/// conversation scene, which comes back here; the list the player came from opens again.
/// </summary>
public sealed class WumoTalkArchiveModal : FadeModalBase
{
    public const int SoundFilter = 0, SoundClose = 1, SoundTalk = 5, SoundOpenList = 10;
    private const float TileWidth = 220, TileHeight = 240, RowHeight = 130;

    public GameObject? notice0item;
    public Button? recentlyButton;
    public Button? allButton;
    public Button? generationXButton;
    public Button? generation2ndButton;
    public RectTransform? tileContent;
    public RectTransform? rowContent;
    public GameObject? tileTemplate;
    public GameObject? rowTemplate;
    public GameObject? friendHeader;
    public Text? friendName;
    public Text? textUserCount;
    public GameObject? userCount;

    public bool currentFilterIsRecently = true;
    public bool currentFilterIsGenerationX = true;
    public List<WumoTalkFriendTile> allListByGeneration = new();
    public List<TalkListViewOrder> recentlyList = new();
    public WumoTalkFriendTile? openFriend;
    public float buttonTimer;

    protected override void Awake()
    {
        tileTemplate?.SetActive(false);
        rowTemplate?.SetActive(false);
        if (GameContext.sceneAfterWumoTalk == Scene.Main)
            this.Publish("Audio.Request.Voice.Play", Audio.Voice.WumoTalk);
    }

    protected override void Start()
    {
        buttonTimer = 0.1f;
        generationXButton?.onClick.AddListener(() => OnSelectGeneration(true));
        generation2ndButton?.onClick.AddListener(() => OnSelectGeneration(false));

        long friendId = GameContext.wumoTalkSelectedFriendId;
        int tab = GameContext.wumoTalkSelectedGenerationTabId;
        currentFilterIsGenerationX = tab == GameContext.IdGeneration2nd ? false
            : tab == GameContext.IdGenerationX || !(friendId != 0 && Friend.GetById(friendId)?.generation_id == GameContext.IdGeneration2nd);
        GameContext.wumoTalkSelectedGenerationTabId = 0;
        recentlyList = WumoTalkArchiveLists.Recently();
        allListByGeneration = WumoTalkArchiveLists.Tiles(currentFilterIsGenerationX);

        // A remembered friend whose tile is not in the restored generation falls back to the recently view.
        var remembered = friendId == 0 ? null : allListByGeneration.FirstOrDefault(t => t.masterFriend.id == friendId);
        GameContext.wumoTalkSelectedFriendId = 0;
        if (remembered is not null)
        {
            currentFilterIsRecently = false;
            ShowTiles();
            OpenList(remembered, quiet: true);
        }
        else
        {
            currentFilterIsRecently = true;
            ShowRecently();
        }
        UpdateButtons();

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
    }

    public void SelectFilterRecently() => SelectFilter(true);

    public void SelectFilterAll() => SelectFilter(false);

    public void SelectFilter(bool recently)
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.1f;
        this.Publish("Audio.Request.SE.PlayName", SoundFilter);
        currentFilterIsRecently = recently;
        openFriend = null;
        if (recently) ShowRecently();
        else ShowTiles();
        UpdateButtons();
    }

    public void OnSelectGeneration(bool isGenerationX)
    {
        if (buttonTimer > 0 || isGenerationX == currentFilterIsGenerationX) return;
        buttonTimer = 0.1f;
        currentFilterIsGenerationX = isGenerationX;
        this.Publish("Audio.Request.SE.PlayName", SoundFilter);
        ShowTiles();
        UpdateButtons();
    }

    public void OpenList(WumoTalkFriendTile tile, bool quiet = false)
    {
        if (!quiet)
        {
            this.Publish("Audio.Request.SE.PlayName", SoundOpenList);
            long id = tile.masterFriend.id;
            this.Publish("Audio.Request.Voice.FriendName", id, id is 20001001 or 20002001);
        }
        openFriend = tile;
        var rows = WumoTalkArchiveLists.FriendRows(tile);
        foreach (var row in rows) row.buttonAction = () => TapTalk(row, tile);
        FillRows(rows);
        if (friendName is not null) friendName.text = tile.masterFriend.name;
        friendHeader?.SetActive(true);
        SetCounter(WumoTalkArchiveLists.Counter(rows.Count, tile.talks.Count));
        tileContent?.gameObject.SetActive(false);
        UpdateButtons();
    }

    /// <summary>The close button: from a friend's list back to the tiles, else the archive closes.</summary>
    public void CloseButtonSP()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        this.Publish("Audio.Request.SE.PlayName", SoundClose);
        if (currentFilterIsRecently || openFriend is null)
        {
            this.Publish(ModalTopic.Request.Close);
            return;
        }
        openFriend = null;
        ShowTiles();
        UpdateButtons();
    }

    public void TapTalk(TalkListViewOrder row, WumoTalkFriendTile? tile)
    {
        if (GameContext.wumoTalkScenarioQueue.Count > 0) return;
        this.Publish("Audio.Request.SE.PlayName", SoundTalk);
        GameContext.wumoTalkScenarioQueue.Enqueue(row.masterTalk);
        GameContext.sceneAfterWumoTalk = Scene.WumoTalkList;
        GameContext.wumoTalkSelectedFriendId = tile?.masterFriend.id ?? 0;
        if (tile?.masterFriend.categoryid == 2)
            GameContext.wumoTalkSelectedGenerationTabId = currentFilterIsGenerationX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd;
        this.Publish(NeighbourTopics.SceneChange, Scene.WumoTalk);
    }

    private void ShowRecently()
    {
        foreach (var row in recentlyList) row.buttonAction = () => TapTalk(row, null);
        FillRows(recentlyList);
        friendHeader?.SetActive(false);
        tileContent?.gameObject.SetActive(false);
        userCount?.SetActive(false);
        notice0item?.SetActive(recentlyList.Count == 0);
    }

    private void ShowTiles()
    {
        allListByGeneration = WumoTalkArchiveLists.Tiles(currentFilterIsGenerationX);
        FillRows([]);
        friendHeader?.SetActive(false);
        notice0item?.SetActive(false);
        SetCounter(WumoTalkArchiveLists.Counter(DataCache.UserFriendTalkDict.Count, FriendTalk.PublishedList.Count));
        if (tileContent is null || tileTemplate is null) return;
        Clear(tileContent, tileTemplate);
        for (int i = 0; i < allListByGeneration.Count; i++)
        {
            var tile = allListByGeneration[i];
            var go = GameObject.Instantiate(tileTemplate, tileContent);
            go.name = "Tile " + tile.masterFriend.id;
            ((RectTransform)go.transform).anchoredPosition = new Vector2(20 + i % 3 * TileWidth, -20 - i / 3 * TileHeight);
            var info = tile.masterFriend.GetIconAssetInfo();
            go.transform.Find("Image")?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1]);
            if (go.transform.Find("Image")?.GetComponent<Image>() is { } image && !tile.visibleCheck) image.color = new(0.2f, 0.2f, 0.25f, 1);
            if (go.transform.Find("Name")?.GetComponent<Text>() is { } name) name.text = tile.visibleCheck ? tile.masterFriend.name : "？？？";
            go.transform.Find("New")?.gameObject.SetActive(tile.visibleNew);
            if (go.GetComponent<Button>() is { } button)
            {
                button.interactable = tile.visibleCheck;
                button.onClick.AddListener(() => OpenList(tile));
            }
            go.SetActive(true);
        }
        tileContent.sizeDelta = new Vector2(tileContent.sizeDelta.X, 40 + (allListByGeneration.Count + 2) / 3 * TileHeight);
        tileContent.gameObject.SetActive(true);
    }

    private void FillRows(List<TalkListViewOrder> rows)
    {
        if (rowContent is null || rowTemplate is null) return;
        Clear(rowContent, rowTemplate);
        for (int i = 0; i < rows.Count; i++)
        {
            var go = GameObject.Instantiate(rowTemplate, rowContent);
            go.name = "Row " + rows[i].masterTalk.id;
            ((RectTransform)go.transform).anchoredPosition = new Vector2(0, -10 - i * RowHeight);
            WumoTalkListInitializer.Fill(go.transform, rows[i]);
            go.SetActive(true);
        }
        rowContent.sizeDelta = new Vector2(rowContent.sizeDelta.X, 20 + rows.Count * RowHeight);
        rowContent.gameObject.SetActive(rows.Count > 0 || !currentFilterIsRecently || openFriend is not null);
    }

    private void SetCounter(string text)
    {
        if (textUserCount is not null) textUserCount.text = text;
        userCount?.SetActive(true);
    }

    private void UpdateButtons()
    {
        if (recentlyButton is not null) recentlyButton.interactable = !currentFilterIsRecently;
        if (allButton is not null) allButton.interactable = currentFilterIsRecently;
        bool toggles = !currentFilterIsRecently && openFriend is null && GameContext.generation2ndRecovered;
        generationXButton?.gameObject.SetActive(toggles);
        generation2ndButton?.gameObject.SetActive(toggles);
        if (generationXButton is not null) generationXButton.interactable = !currentFilterIsGenerationX;
        if (generation2ndButton is not null) generation2ndButton.interactable = currentFilterIsGenerationX;
    }

    private static void Clear(Transform content, GameObject template)
    {
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).gameObject;
            if (child != template) Destroy(child);
        }
    }
}
