using System.Collections;
using Brennow.Service.API;
using Engine;
using Tellun;

namespace Veko.Service.API;

/// <summary>
/// The request facade's component: builds each request, hands it to the request queue, handles its
/// answer (parse, merge into the cache, callback, end notice) and shows or hides the connecting
/// animation. Each answer is handled for the request it answers, so two pending requests of one
/// class each get their own answer, in the order they were made.
/// </summary>
public sealed class ApiUtilServiceInstance : Behaviour
{
    public const string RequestStartNotice = "Veko.API.Notice.RequestStart";
    public const string RequestEndNotice = "Veko.API.Notice.RequestEnd";

    // Requests that run without the connecting animation: they are frequent or happen in play.
    private static readonly HashSet<string> QuietTopics =
    [
        "Veko.API.Response.UserApi", "Veko.API.Response.ServerUnixtime",
        "Veko.API.Response.AttractionFinish", "Veko.API.Response.UserKirakiraCatch",
    ];

    private readonly ApiUtilPendingRequests pending = new();

    /// <summary>The connecting animation; absent until <see cref="Initialize"/> has finished.</summary>
    public GameObject? connectingObj { get; private set; }

    public bool firstRequest { get; private set; } = true;

    public bool isInitialized { get; private set; }

    /// <summary>Requests handed to the queue whose answer has not been handled yet.</summary>
    public int pendingCount => pending.Count;

    public IEnumerator Initialize()
    {
        if (isInitialized) yield break;
        var load = Resources.LoadAsync<GameObject>(LoadingAnimation.Connecting);
        yield return load;
        if (load.asset is GameObject template)
        {
            connectingObj = Instantiate(template, transform);
            connectingObj.SetActive(false);
        }
        else
        {
            WarnInDebug("the connecting animation \"" + LoadingAnimation.Connecting + "\" was not found; requests run without it");
        }
        this.Subscribe("Veko.API.Error.*", HideConnecting);
        this.Subscribe("API.Error.*", HideConnecting);
        isInitialized = true;
    }

    public void Request<T>(Dictionary<string, object?>? fields, Action<ResponseParser>? callback)
        where T : VekoAPIBase, new()
    {
        // Setup copies the fields and adds the common ones as they are now.
        T api = APIFactory<T>.Build(fields);
        string topic = api.responseTopic;
        var record = new ApiUtilRequestRecord(api, callback);
        pending.Add(topic, record);
        record.subscription = this.Subscribe<Dictionary<string, object?>, APIBase?>(topic,
            (answer, answered) => OnResponse(record, topic, answer, answered));

        if (firstRequest || GameContext.backGroundFrameOn)
            firstRequest = false;
        else if (QuietTopics.Contains(topic))
            HideConnecting();
        else
            ShowConnecting();

        Publisher.Publish(RequestStartNotice);
        Publisher.Publish<APIBase>(Brennow.Service.Topic.API.Request.Start, api);
    }

    private void OnResponse(ApiUtilRequestRecord record, string topic, Dictionary<string, object?> answer, APIBase? answered)
    {
        if (pending.OwnerOf(topic, answer, answered) != record) return;
        // One answer per request: the subscription ends with this delivery, whatever follows.
        this.Unsubscribe(record.subscription!);
        var parser = new ResponseParser(answer);
        DataCache.UpdateCache(parser, record.api.endPoint);
        record.callback?.Invoke(parser);
        Publisher.Publish(RequestEndNotice, topic);
        HideConnecting();
    }

    private void ShowConnecting()
    {
        if (connectingObj) connectingObj!.SetActive(true);
    }

    private void HideConnecting()
    {
        if (connectingObj) connectingObj!.SetActive(false);
    }

    [System.Diagnostics.Conditional("VEKO_DEBUG")]
    private static void WarnInDebug(string message) => Log.Warning(message);
}
