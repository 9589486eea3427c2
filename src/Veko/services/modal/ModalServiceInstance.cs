/*
 * Turns the open and close requests on the bus into routines that load, show, hide and destroy
 * modal screens. Accept starts Open or Exchange, which create the screen, play its opening and
 * record it through Opened; closing goes through CloseTop, one screen at a time. The stack in
 * GameContext holds the order of the paths and store holds the matching objects, so both must
 * change together. StartUp has to run after Create, since it builds both and makes the
 * subscriptions.
 */
using System.Collections;
using Brennow.Service;
using Engine;
using Tellun;
using Veko.Service.API;
using Veko.UI;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Service;

/// <summary>
/// The modal service's component on "ModalService__". One open or close runs at a time
/// (<see cref="triggered"/>); requests arriving meanwhile are dropped. A path is open at most once.
/// </summary>
public sealed class ModalServiceInstance : Behaviour
{
    public const string ObjectName = "ModalService__";
    private const string WorkRoutine = "ModalWork";
    private const int BackKeySound = 1;
    private const float FriendTapBlockSeconds = 0.5f;

    /// <summary>Top modals that handle the back key themselves.</summary>
    public static readonly IReadOnlySet<string> BackKeyRefusedPaths = new HashSet<string>(StringComparer.Ordinal)
    {
        "MenuModal", "TutorialImageModal", "UserNameEntryModal", "TavomanSelectModal", "FriendsNewAppearModal",
        "FriendsDetailModalCategory1", "FriendsDetailModalCategory2", "FriendsToyHistory", "ToyDetailModal", "ToyDetailExchangeModal",
        "ToyArchiveModal", "FriendsArchiveModal", "AreaListModal",
        "AreaOtherUnlockModal", "AreaRestoreUnlockModal", "AreaChangeModal", "AttractionResultModal",
        "FriendsLeaveExtraResultModal",
    };

    /// <summary>Seconds during which the back key is ignored; counts down with the frame time.</summary>
    public float backButtonTimer;
    public float openWaitTime = 0.3f;
    /// <summary>
    /// Keyed by the paths on the stack, hidden modals included. A value can be an object already
    /// destroyed with its scene, hence the liveness checks after a lookup.
    /// </summary>
    public Dictionary<string, ModalBase> store = new(StringComparer.Ordinal);
    /// <summary>An open or close routine runs.</summary>
    public bool triggered;

    /// <summary>
    /// Replace closes the open modals first, Overlap leaves them showing beneath, and Exchange
    /// hides only the top one so that it can return.
    /// </summary>
    private enum OpenKind { Replace, Overlap, Exchange }

    public static ModalServiceInstance Create() => ServiceObject.Create<ModalServiceInstance>(ObjectName);

    public void StartUp()
    {
        store = new Dictionary<string, ModalBase>(StringComparer.Ordinal);
        GameContext.modalStack = new Stack<string>();
        this.Subscribe<string, object?>(Topics.Request.Open, (path, data) => Accept(path, data, OpenKind.Replace));
        this.Subscribe<string, object?>(Topics.Request.OpenToOverlap, (path, data) => Accept(path, data, OpenKind.Overlap));
        this.Subscribe<string, object?>(Topics.Request.OpenToExchange, (path, data) => Accept(path, data, OpenKind.Exchange));
        this.Subscribe(Topics.Request.Close, RequestClose);
        this.Subscribe(Topics.Request.CloseAll, RequestCloseAll);
        backButtonTimer = GameContext.tapOkTime;
        this.Subscribe(NeighbourTopics.BackButtonPushed, BackButtonPushed);
    }

    /// <summary>Ends the subscriptions and any running work at once, then destroys the object.</summary>
    public void ShutDown()
    {
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    private static Stack<string> Stack => GameContext.modalStack ??= new Stack<string>();

    protected override void Update()
    {
        if (backButtonTimer > 0) backButtonTimer -= Time.deltaTime;
    }

    protected override void OnApplicationQuit()
    {
        if (ModalService.instance == this) ModalService.ShutDown();
    }

    private void Accept(string path, object? data, OpenKind kind)
    {
        // A path hidden under another modal is still in store, so asking for it again is dropped
        // too, and a dropped Replace closes nothing.
        if (triggered || string.IsNullOrEmpty(path) || store.ContainsKey(path)) return;
        // Counted here on acceptance and taken back by Refuse if the screen cannot be made, or by
        // CloseTop when it is popped.
        GameContext.openModalCounter++;
        triggered = true;
        StartRoutine(WorkRoutine, kind == OpenKind.Exchange ? Exchange(path, data) : Open(path, data, closeOthers: kind == OpenKind.Replace));
    }

    private IEnumerator Open(string path, object? data, bool closeOthers)
    {
        triggered = true;
        while (closeOthers && Stack.Count > 0) yield return CloseTop();
        this.Publish(Topics.Notice.Open, path);
        ModalBase? modal = null;
        yield return Create(path, data, m => modal = m);
        // Null means Create refused and has already reset triggered, so stopping here leaves the
        // service idle.
        if (modal is null) yield break;
        if (!closeOthers) ModalDrawOrder.RaiseOver(modal.gameObject, store.Values);
        backButtonTimer = openWaitTime;
        yield return modal.Opening();
        Opened(path, modal);
    }

    private IEnumerator Exchange(string path, object? data)
    {
        triggered = true;
        this.Publish(Topics.Notice.Open, path);
        ModalBase? modal = null;
        // The new screen is made before the old one is touched, so a refused load leaves the
        // current modal showing.
        yield return Create(path, data, m => modal = m);
        if (modal is null) yield break;
        if (Stack.Count > 0 && store.TryGetValue(Stack.Peek(), out var hidden) && hidden)
        {
            yield return hidden.Closing();
            // Deactivated, not destroyed: its path stays on the stack and in store, and Close
            // looks for an inactive top to bring it back.
            hidden.gameObject.SetActive(false);
        }
        backButtonTimer = openWaitTime;
        yield return modal.Opening();
        Opened(path, modal);
    }

    /// <summary>
    /// Recorded only after the opening has played; until then triggered, not store, is what keeps a
    /// second request for the path out.
    /// </summary>
    private void Opened(string path, ModalBase modal)
    {
        Stack.Push(path);
        store[path] = modal;
        this.Publish(Topics.Notice.Opened, path);
        triggered = false;
    }

    /// <summary>Loads the description, creates it at the root of the active scene and hands it the data.</summary>
    private IEnumerator Create(string path, object? data, Action<ModalBase> created)
    {
        ResourceRequest request = Resources.LoadAsync<GameObject>(path);
        yield return request;
        if (request.asset is not GameObject template)
        {
            Refuse(path, "it has no screen description");
            yield break;
        }
        GameObject go = Instantiate(template);
        go.name = template.name;
        ModalBase? modal = go.GetComponent<ModalBase>();
        if (!modal)
        {
            Destroy(go);
            Refuse(path, "its screen description carries no modal component");
            yield break;
        }
        modal!.Setup(data);
        created(modal);
    }

    /// <summary>An accepted open that cannot be made: undo its count, become idle, and say so (the error net shows it).</summary>
    private void Refuse(string path, string why)
    {
        GameContext.openModalCounter--;
        triggered = false;
        Log.Error($"modal '{path}' cannot be opened: {why}");
    }

    private IEnumerator CloseTop()
    {
        if (Stack.Count == 0) yield break;
        string path = Stack.Peek();
        store.TryGetValue(path, out var modal);
        this.Publish(Topics.Notice.Close, path);
        if (modal) yield return modal!.Closing();
        this.Publish(Topics.Notice.Closed, path);
        // Checked again because the stack is shared through GameContext and may have been emptied
        // while the closing played or the notices went out; Pop throws on an empty stack.
        if (Stack.Count > 0)
        {
            Stack.Pop();
            store.Remove(path);
            if (modal) Destroy(modal!.gameObject);
            GameContext.openModalCounter--;
        }
        if (FriendAppearDue()) GameContext.invalidTapTimerToFriendRoSparkle = FriendTapBlockSeconds;
    }

    /// <summary>A known friend-appear time lies at or before now plus the early allowance.</summary>
    internal static bool FriendAppearDue()
    {
        if (!DataCache.HasTavomanTimings()) return false;
        // The allowance is in minutes and the times in seconds: with now at 1000 and an allowance
        // of 2 the limit is 1120, so a timing at 1100 is due and one at 1121 is not. Without a
        // server config the allowance is 0.
        long limit = DataCache.ServerNowTime() + (DataCache.ServerConfig?.friend_appear_schedule_allow_early_minute ?? 0) * 60;
        foreach (var timing in DataCache.TavomanTimings!)
            if (timing.unixtime <= limit) return true;
        return false;
    }

    public void RequestClose()
    {
        if (triggered || Stack.Count == 0) return;
        triggered = true;
        StartRoutine(WorkRoutine, Close());
    }

    private IEnumerator Close()
    {
        triggered = true;
        yield return CloseTop();
        // With A exchanged for B the stack is A, B and A is inactive; closing B reactivates A and
        // replays its opening. After an Overlap the modal beneath is still active, so nothing
        // replays.
        if (Stack.Count == 0) this.Publish(Topics.Notice.ClosedAll);
        else if (store.TryGetValue(Stack.Peek(), out var top) && top && !top.gameObject.activeSelf)
        {
            top.gameObject.SetActive(true);
            backButtonTimer = openWaitTime;
            yield return top.Opening();
        }
        triggered = false;
    }

    public void RequestCloseAll()
    {
        if (triggered) return;
        triggered = true;
        StartRoutine(WorkRoutine, CloseAll());
    }

    private IEnumerator CloseAll()
    {
        triggered = true;
        while (Stack.Count > 0) yield return CloseTop();
        Stack.Clear();
        store.Clear();
        // Idle before the notice, so a handler that answers it with an open request is not turned
        // away.
        triggered = false;
        this.Publish(Topics.Notice.ClosedAll);
    }

    private void BackButtonPushed()
    {
        // Only the top path is looked up in the refused set; such a modal further down does not
        // block the key.
        if (triggered || Stack.Count == 0 || backButtonTimer > 0 || BackKeyRefusedPaths.Contains(Stack.Peek())) return;
        if (store.TryGetValue(Stack.Peek(), out var top) && top && top.holdsBackKey) return;
        backButtonTimer = GameContext.tapOkTime;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, BackKeySound);
        RequestClose();
        this.Publish(Topics.Notice.CloseButtonPushed);
    }
}
