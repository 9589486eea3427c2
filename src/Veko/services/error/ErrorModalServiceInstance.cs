using System.Collections;
using Brennow.Service;
using Engine;
using Tellun;
using Veko.Service.API;
using ApiTopics = Brennow.Service.Topic.API;
using Topics = Veko.Service.Topic.ErrorModal;

namespace Veko.Service;

/// <summary>
/// The error-modal service's component on "ErrorModalService__". Each error topic loads its modal
/// into a first-in first-out queue of its own (apart from the modal stack); the head is on screen,
/// the others wait hidden. A close request closes the head and shows the next one.
/// </summary>
public sealed class ErrorModalServiceInstance : Behaviour
{
    public const string ObjectName = "ErrorModalService__";
    public const string NoModalComponentMessage = "<color=red>エラーモーダルに対応する ErrorModalBase 継承のスクリプトがありません。</color>";
    public const string HandlerFailureMessage = "■■■■■■■■■■■■■■■■■■ ErrorModalServiceInstance：例外エラー発生 ■■■■■■■■■■■■■■■";
    public const string HandlerReportTitle = nameof(ErrorModalServiceInstance);
    public const string HandlerReportMessage = "例外エラー発生";
    private const float FriendTapBlockSeconds = 0.5f;

    /// <summary>Set by the first accepted fatal error; later ones are dropped for the life of the instance.</summary>
    public bool forceErrorOccured;

    /// <summary>The loaded error modals; the head is on screen, the others are inactive.</summary>
    public Queue<ErrorModalBase> errorModalQueue = new();

    /// <summary>Error topic to the resource path of its modal's screen description.</summary>
    public Dictionary<string, string> dictPublishToPrefab = new(StringComparer.Ordinal)
    {
        [ApiTopics.Error.TimeOut] = "APIErrorTimeOutModal",
        [ApiTopics.Error.Retryable] = "APIErrorRetryableModal",
        [ApiTopics.Error.HTTPStatus] = "APIErrorHTTPStatusModal",
        [ApiTopics.Error.Other] = "APIErrorOtherModal",
        [ApiTopics.Error.Unrecoverable] = "APIErrorUnrecoverableModal",
        [ApiTopics.Error.Unauthorized] = "APIErrorUnauthorizedModal",
        [Topic.ForceError.Request.Unrecoverable] = "ForceErrorAbortModal",
        [Topic.ServerError.ForceReload] = "APIErrorForceReloadModal",
        [Topic.ServerError.ForceAppUpdate] = "APIErrorForceAppUpdateModal",
        [Topic.ServerError.Maintenance] = "APIErrorMaintenanceModal",
    };

    /// <summary>A close runs; close requests meanwhile are dropped.</summary>
    public bool isClosing;

    /// <summary>An error modal is on screen, or on its way out.</summary>
    public bool isShowing => errorModalQueue.Count > 0 || isClosing;

    private bool logHooked;

    public static ErrorModalServiceInstance Create() => ServiceObject.Create<ErrorModalServiceInstance>(ObjectName);

    public void StartUp()
    {
        this.SubscribeWithTopic(ApiTopics.Error.TimeOut, OpenWithTopicOnly);
        this.SubscribeWithTopic(ApiTopics.Error.Retryable, OpenWithTopicOnly);
        this.SubscribeWithTopic(ApiTopics.Error.Unauthorized, OpenWithTopicOnly);
        this.SubscribeWithTopic(Topic.ServerError.ForceAppUpdate, OpenWithTopicOnly);
        this.SubscribeWithTopic<string?>(Topic.ServerError.ForceReload, OpenWithTopicAndString);
        this.SubscribeWithTopic<string?>(ApiTopics.Error.Other, OpenWithTopicAndString);
        this.SubscribeWithTopic<string?>(Topic.ForceError.Request.Unrecoverable, OpenWithTopicAndString);
        this.SubscribeWithTopic<string?>(Topic.ServerError.Maintenance, OpenWithTopicAndString);
        this.SubscribeWithTopic<long>(ApiTopics.Error.HTTPStatus, OpenHttpResponseCode);
        this.SubscribeWithTopic<object?>(ApiTopics.Error.Unrecoverable, (topic, data) => OpenUnrecoverable(topic, data as Dictionary<string, object?>));
        this.Subscribe(Topics.Request.Close, () => StartRoutine(Close()));
    }

    /// <summary>Ends the subscriptions, the log hook and any running work at once, then destroys the object and every queued modal.</summary>
    public void ShutDown()
    {
        this.Unsubscribe();
        Unhook();
        StopAllRoutines();
        DestroyQueued();
        Destroy(gameObject);
    }

    public void OpenWithTopicOnly(string topic) => StartRoutine(OpenAsyncWithData(topic, null));

    public void OpenWithTopicAndString(string topic, string? text)
    {
        if (topic == Topic.ForceError.Request.Unrecoverable)
        {
            if (forceErrorOccured) return;
            forceErrorOccured = true;
        }
        StartRoutine(OpenAsyncWithData(topic, text));
    }

    public void OpenHttpResponseCode(string topic, long code) => StartRoutine(OpenAsyncWithData(topic, (object)code));

    public void OpenUnrecoverable(string topic, Dictionary<string, object?>? dictionary) => StartRoutine(OpenAsyncWithData(topic, dictionary));

    private IEnumerator OpenAsyncWithData(string topic, object? data)
    {
        if (!dictPublishToPrefab.TryGetValue(topic, out string? path))
        {
            Log.Warning($"no error modal for '{topic}'");
            yield break;
        }
        ResourceRequest request = Resources.LoadAsync<GameObject>(path);
        yield return request;
        if (request.asset is not GameObject template)
        {
            Log.Error($"error modal '{path}' has no screen description");
            yield break;
        }
        GameObject go = Instantiate(template);
        go.name = template.name;
        ErrorModalBase? modal = go.GetComponent<ErrorModalBase>();
        if (!modal)
        {
            Destroy(go);
#if VEKO_DEBUG
            Log.Info(NoModalComponentMessage);
#endif
            yield break;
        }
        modal!.SetupWithTopic(topic, data);
        bool wasEmpty = errorModalQueue.Count == 0;
        errorModalQueue.Enqueue(modal);
        if (wasEmpty) yield return OpenQueueTopModal();
        else go.SetActive(false);
    }

    private IEnumerator OpenQueueTopModal()
    {
        ErrorModalBase head = errorModalQueue.Peek();
        string topic = head.topic;
        this.Publish(Topics.Notice.Open, topic);
        yield return head.Opening();
        this.Publish(Topics.Notice.Opened, topic);
    }

    private IEnumerator Close()
    {
        if (errorModalQueue.Count == 0 || isClosing) yield break;
        isClosing = true;
        yield return CloseAsync();
        if (errorModalQueue.Count > 0)
        {
            errorModalQueue.Peek().gameObject.SetActive(true);
            yield return OpenQueueTopModal();
        }
        else
        {
            this.Publish(Topics.Notice.ClosedAll);
        }
        isClosing = false;
    }

    private IEnumerator CloseAsync()
    {
        ErrorModalBase modal = errorModalQueue.Dequeue();
        string topic = modal.topic;
        this.Publish(Topics.Notice.Close, topic);
        if (modal) yield return modal.Closing();
        if (modal) Destroy(modal.gameObject);
        this.Publish(Topics.Notice.Closed, topic);
        if (ModalServiceInstance.FriendAppearDue()) GameContext.invalidTapTimerToFriendRoSparkle = FriendTapBlockSeconds;
    }

    /// <summary>
    /// The error net: every engine error or exception becomes the fatal-error request with the
    /// message and the stack on one line. Entries logged off the main thread are handed to it.
    /// </summary>
    public void LogHandler(string logString, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => { if (this && logHooked) LogHandler(logString, stackTrace, type); });
            return;
        }
        try
        {
            string text = (logString ?? "") + "\n" + (stackTrace ?? "").Replace("\r\n", "/").Replace('\n', '/');
            Publisher.Publish(Topic.ForceError.Request.Unrecoverable, text);
        }
        catch (NullReferenceException)
        {
#if VEKO_DEBUG
            Log.Info(HandlerFailureMessage);
#endif
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, HandlerReportTitle, HandlerReportMessage);
        }
    }

    protected override void OnEnable() => Hook();

    protected override void OnDisable() => Unhook();

    protected override void OnDestroy()
    {
        Unhook();
        DestroyQueued();
    }

    protected override void OnApplicationQuit()
    {
        if (ErrorModalService.instance == this) ErrorModalService.ShutDown();
    }

    private void Hook()
    {
        if (logHooked) return;
        Log.MessageReceived += LogHandler;
        logHooked = true;
    }

    private void Unhook()
    {
        if (!logHooked) return;
        Log.MessageReceived -= LogHandler;
        logHooked = false;
    }

    private void DestroyQueued()
    {
        foreach (ErrorModalBase modal in errorModalQueue)
            if (modal) Destroy(modal.gameObject);
        errorModalQueue.Clear();
    }
}
