/*
 * Drives the two-page friend card: opening, paging, changing generation, opening the toy history
 * and closing. Setup comes first, since it fills the ids and the generation list that SetBase,
 * SetView1 and SetView2 read. Taps and swipes share buttonTimer, a cooldown that Update counts
 * down and that the handlers both check and restart. changeWorking is a second lock, which keeps
 * pages from switching while the ChangeFriendGeneration_ coroutine replaces the page 1 object.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using ModalTopic = Veko.Service.Topic.Modal;
using SE = Veko.Service.Topic.Audio.Request.SE;

namespace Veko.UI;

/// <summary>
/// The two-page card of an ordinary friend. Page 1 shows the selected generation of the character
/// (the change button cycles through the player's other generations) with its record and motions;
/// page 2 the opened friend's explanation, names, taxonomy and red-list status.
/// </summary>
public sealed partial class FriendsDetailModalCategory1 : FadeModalBase
{
    public const int SoundPage = 0, SoundClose = 1, SoundChange = 3;
    public const float ArrowShift = 12.5f, ArrowTime = 0.35f, PanelFadeTime = 0.07f;
    /// <summary>The object the modal service makes for the open toy history (named after its screen).</summary>
    public const string ToyHistoryObjectName = Modal.FriendsToyHistory;
    private const string ChangeRoutine = "ChangeFriendGeneration_";

    public GameObject? generationIconObj;
    public GameObject? changeGenerationButtonObj;
    public GameObject? panelObj;
    public GameObject? baseObj;
    public GameObject? view1Obj;
    public GameObject? view1Prefab;
    public GameObject? view2Obj;
    public GameObject? pagerObj;
    public CanvasGroup? panelCanvasGroup;
    public string[] bookIcons = [];
    public string[] pageIcons = [];
    public string[] redlistIucnOnIcons = [];
    public string[] redlistIucnOffIcons = [];
    public string[] redlistRdmOnIcons = [];
    public string[] redlistRdmOffIcons = [];
    public string[] redlistUmaIcons = [];
    public Text? textExplain;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public FriendViewOrder? data;
    public long friendId;
    /// <summary>
    /// The opened friend is at index 0, followed by the generations the change button steps
    /// through.
    /// </summary>
    public List<long> friendIdAllGenerationList = new();
    public int friendIdAllGenerationIndex;
    public bool openFirstTime;
    /// <summary>
    /// Held from the tap on the change button until the coroutine's last step, which can outlast
    /// the button cooldown.
    /// </summary>
    public bool changeWorking;
    public int currentPage;
    /// <summary>
    /// Seconds left in which input is ignored; zero or below means ready.
    /// </summary>
    public float buttonTimer;
    public GameEffect gameEffect = new();

    public FriendsDetailModalCategory1() => fadeModalPlayTime = 0.125f;

    /// <summary>The friend page 1 shows.</summary>
    public long SelectedFriendId => friendIdAllGenerationList.Count > 0 ? friendIdAllGenerationList[friendIdAllGenerationIndex] : friendId;

    public override void Setup(object? data)
    {
        if (data is not FriendViewOrder order) return;
        this.data = order;
        friendId = order.masterFriend.id;
        // This is the template from which a generation change clones a fresh page 1, so it must
        // stay hidden itself.
        view1Prefab?.SetActive(false);
        openFirstTime = true;
        currentPage = 1;
        buttonTimer = 0.3f;
        changeWorking = false;

        // List and index are set before any painting, because SelectedFriendId reads both.
        friendIdAllGenerationList = GenerationList(order.masterFriend);
        friendIdAllGenerationIndex = 0;
        if (order.userFriend?.newable == true) FriendNewMark.Confirm(friendId);

        SetBase(1);
        SetView1();
        SetView2();
        // Must follow the resets above: with changeWorking still set it would return at once, and
        // openFirstTime keeps this first switch silent.
        SwitchPage(1);

        // Flicking left moves on to page 2, flicking right back to page 1.
        var flick = gameObject.AddComponent<Flick>();
        flick.onFlickLeft.AddListener(() => Swipe(2));
        flick.onFlickRight.AddListener(() => Swipe(1));
        this.Subscribe(NeighbourTopics.BackButtonPushed, CloseButtonSp);
        StartArrow(leftArrow, -ArrowShift);
        StartArrow(rightArrow, ArrowShift);
    }

    /// <summary>The opened friend, then every other variation of its character the player owns, in record order.</summary>
    public static List<long> GenerationList(FriendEntity opened)
    {
        var list = new List<long> { opened.id };
        // Requiring a different variation also keeps the opened friend from being listed twice. If
        // variation 1 is opened and the player owns variations 1, 2 and 3 of that character, the
        // result is the opened id followed by those of 2 and 3.
        foreach (long id in DataCache.UserFriendDict.Keys)
            if (Friend.GetById(id) is { } row && row.categoryid == opened.categoryid && row.characterid == opened.characterid && row.variationid != opened.variationid)
                list.Add(id);
        return list;
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    protected override void OnDestroy()
    {
        // The arrow tweens loop without end, so they have to be stopped before their transforms go
        // away.
        if (leftArrow) Tween.KillTarget(leftArrow!.transform);
        if (rightArrow) Tween.KillTarget(rightArrow!.transform);
    }

    public void ButtonWorkSwitchPage(int page)
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.3f;
        SwitchPage(page);
    }

    /// <summary>The page arrows: the left one goes to page 1, the right one to page 2.</summary>
    public void ButtonWorkSwitchPage1() => ButtonWorkSwitchPage(1);

    public void ButtonWorkSwitchPage2() => ButtonWorkSwitchPage(2);

    /// <summary>Swipes do nothing while the toy history is open over the sheet.</summary>
    public void Swipe(int page)
    {
        // A swipe towards the page already shown still starts the cooldown, but repaints nothing
        // and plays no sound.
        if (buttonTimer > 0 || GameObject.Find(ToyHistoryObjectName) is not null) return;
        buttonTimer = 0.3f;
        if (currentPage != page) SwitchPage(page);
    }

    public void SwitchPage(int page)
    {
        // A switch requested during a generation change is dropped, not queued.
        if (page is not (1 or 2) || changeWorking) return;
        changeWorking = true;
        if (openFirstTime) openFirstTime = false;
        else this.Publish(SE.PlayName, SoundPage);
        SetBase(page);
        view1Obj?.SetActive(page == 1);
        // Each arrow is shown only on the page it leads away from: the right one on page 1, the
        // left one on page 2.
        panelObj?.transform.Find("Right")?.gameObject.SetActive(page == 1);
        view2Obj?.SetActive(page == 2);
        panelObj?.transform.Find("Left")?.gameObject.SetActive(page == 2);
        SetPager("Page1", page == 1);
        SetPager("Page2", page == 2);
        currentPage = page;
        changeWorking = false;
    }

    public void ChangeFriendGeneration()
    {
        if (buttonTimer > 0 || changeWorking) return;
        buttonTimer = 0.5f;
        changeWorking = true;
        this.Publish(SE.PlayName, SoundChange);
        StopRoutine(ChangeRoutine);
        StartRoutine(ChangeRoutine, ChangeFriendGeneration_());
    }

    private IEnumerator ChangeFriendGeneration_()
    {
        // Wraps round: with three entries the index goes 0, 1, 2, 0. Math.Max avoids a remainder
        // by zero on an empty list, where SelectedFriendId falls back to friendId.
        friendIdAllGenerationIndex = (friendIdAllGenerationIndex + 1) % Math.Max(1, friendIdAllGenerationList.Count);
        // The panel is faded out before anything is swapped, so neither the new head nor the
        // rebuilt page is seen half done.
        yield return gameEffect.Fade(panelCanvasGroup, 1, 0, PanelFadeTime);
        SetPanelShown(false);
        SetBase(currentPage);

        // Destruction does not take effect at once, so the loop below waits until the old page is
        // gone before a new one is made.
        if (view1Obj) Destroy(view1Obj);
        pagerObj?.SetActive(false);
        while (view1Obj) yield return null;
        if (view1Prefab is not null)
        {
            // The clone goes directly after the template among its siblings, which keeps its place
            // in the drawing order. It starts inactive like the template and is shown only after
            // SetView1 has filled it.
            view1Obj = GameObject.Instantiate(view1Prefab, view1Prefab.transform.parent);
            view1Obj.transform.SetSiblingIndex(view1Prefab.transform.GetSiblingIndex() + 1);
            view1Obj.name = "View1";
        }
        while (!view1Obj) yield return null;

        SetView1();
        // Page and pager are shown, hidden and shown again over successive frames while the
        // panel's alpha is still 0, so the toggling stays invisible.
        ShowView1AndPager(true);
        yield return null;
        ShowView1AndPager(false);
        yield return null;
        ShowView1AndPager(true);

        yield return gameEffect.Fade(panelCanvasGroup, 0, 1, PanelFadeTime);
        // Input returns to the panel only after the fade in, and page switching one frame later.
        SetPanelShown(true);
        yield return null;
        changeWorking = false;
    }

    public void ShowToyHistory()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        // Captured before the request, so the answer is parsed for the friend it was asked for
        // even if the selection changes meanwhile.
        long id = SelectedFriendId;
        this.Publish(SE.PlayName, SoundChange);
        // A null parse result becomes an empty list, so the history still opens, with no toys in
        // it.
        ApiUtil.Request<UserFriendDetail>(new Dictionary<string, object?> { ["friend_id"] = (int)id, ["playerid"] = DataCache.User?.playerid ?? 0L }, parser =>
            Publisher.Publish(ModalTopic.Request.OpenToOverlap, Modal.FriendsToyHistory, (object?)(parser.ParseUserFriendToys(id) ?? new List<UserFriendToy>())));
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        this.Publish(SE.PlayName, SoundClose);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    private void SetPager(string dot, bool current)
    {
        // Sprite 0 marks the current page and sprite 1 the other; with fewer than two sprites the
        // dots stay as they are.
        if (pagerObj?.transform.Find(dot)?.GetComponent<Image>() is { } img && pageIcons.Length >= 2) img.spriteName = pageIcons[current ? 0 : 1];
    }

    private void ShowView1AndPager(bool shown)
    {
        // Page 1's body appears only if that page is current, while the pager belongs to both
        // pages.
        view1Obj?.SetActive(shown && currentPage == 1);
        pagerObj?.SetActive(shown);
    }

    private void SetPanelShown(bool shown)
    {
        if (!panelCanvasGroup) return;
        panelCanvasGroup!.alpha = shown ? 1 : 0;
        panelCanvasGroup.interactable = shown;
        panelCanvasGroup.blocksRaycasts = shown;
    }

    private static void StartArrow(GameObject? arrow, float dx)
    {
        if (arrow is null) return;
        Vector3 p = arrow.transform.localPosition;
        // Endless yoyo between the start and start plus dx: an arrow at x 100 with dx -12.5 swings
        // to 87.5 and back, 0.35 seconds each way.
        Tween.LocalMove(arrow.transform, new Vector3(p.X + dx, p.Y, p.Z), ArrowTime).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
