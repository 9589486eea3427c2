using System.Collections;
using Brennow.Service.API;
using Engine;
using Engine.Net;
using Tellun;
using Topics = Brennow.Service.Topic.API;

namespace Brennow.Service;

/// <summary>The request queue's component on "APIService__"; see <see cref="APIService"/>.</summary>
public sealed class APIServiceInstance : Behaviour
{
    public const string ObjectName = "APIService__";
    private const string RunRoutine = "Run";
    private const string AbortTimerRoutine = "AbortTimer";
    private const float RetryPauseSeconds = 0.25f;

    private WaitWhileSuspended? waitSuspended;

    public bool isSuspended { get; private set; }

    /// <summary>Waiting requests; the head is the one being worked on.</summary>
    public Queue<APIBase> queue { get; private set; } = new();

    /// <summary>The HTTP request in flight for the head of the queue, or null.</summary>
    public HttpRequest? request { get; private set; }

    /// <summary>The abort timer fired for the current attempt.</summary>
    public bool isTimeout { get; private set; }

    /// <summary>Base address, ending with "/".</summary>
    public string url { get; private set; } = "";

    /// <summary>Time limit of one attempt, in real seconds.</summary>
    public float timeOutSeconds { get; private set; }

    /// <summary>Repeats a queued request gets after its first attempt.</summary>
    public int maxRetryCount { get; private set; }

    /// <summary>Immediate requests running.</summary>
    public int concurrentlyExecutionCount { get; private set; }

    public bool isRunning => queue.Count > 0 || concurrentlyExecutionCount > 0;

    public float downloadProgress => request is { isDone: false } r ? r.downloadProgress : 0f;

    public static APIServiceInstance Create() => ServiceObject.Create<APIServiceInstance>(ObjectName);

    public void StartUp(string url, float timeOutSeconds, int maxRetryCount)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.timeOutSeconds = timeOutSeconds;
        this.maxRetryCount = maxRetryCount;
        queue = new Queue<APIBase>();
        concurrentlyExecutionCount = 0;
        waitSuspended = new WaitWhileSuspended(this);
        this.Subscribe<APIBase>(Topics.Request.Start, Enqueue);
        this.Subscribe<APIBase>(Topics.Request.StartImmediate, api => StartRoutine(RunImmediate(api), "RunImmediate"));
        this.Subscribe(Topics.Request.Suspend, Suspend);
        this.Subscribe(Topics.Request.Resume, Resume);
    }

    /// <summary>Stops at once (so a fresh start in the same frame sees no old handler) and destroys the object.</summary>
    public void ShutDown()
    {
        this.Unsubscribe();
        StopWork();
        Destroy(gameObject);
    }

    public void Suspend()
    {
        OutputLog("<color=green>Suspend</color>");
        isSuspended = true;
    }

    public void Resume()
    {
        OutputLog("<color=green>Resume</color>");
        isSuspended = false;
    }

    public void Enqueue(APIBase api)
    {
        ArgumentNullException.ThrowIfNull(api);
        OutputLog("<color=green>Enqueue</color> : " + api.endPoint);
        bool wasEmpty = queue.Count == 0;
        queue.Enqueue(api);
        if (!wasEmpty) return;
        StopRoutine(RunRoutine);
        StartRoutine(RunRoutine, Run());
    }

    /// <summary>Builds the HTTP request of <paramref name="api"/> (not sent).</summary>
    public HttpRequest CreateRequest(APIBase api)
    {
        string forced = api.ForceURLParameter();
        if (api.method == Method.POST)
        {
            string address = forced.Length == 0 ? url + api.endPoint : $"{url}{api.endPoint}?{forced}";
            var post = new HttpRequest("POST", address, api.PostBody()) { maxResponseBytes = Veko.Config.Answer.kMaxBodyBytes };
            post.SetRequestHeader("Content-Type", "application/octet-stream");
            return post;
        }
        string query = api.ToGetParameter();
        string target = (query.Length, forced.Length) switch
        {
            (0, 0) => url + api.endPoint,
            (0, _) => $"{url}{api.endPoint}?{forced}",
            (_, 0) => $"{url}{api.endPoint}?{query}",
            _ => $"{url}{api.endPoint}?{query}&{forced}",
        };
        return new HttpRequest("GET", target) { maxResponseBytes = Veko.Config.Answer.kMaxBodyBytes };
    }

    /// <summary>A request that cannot even be built is logged (the error net sees it) and given up.</summary>
    private HttpRequest? TryCreateRequest(APIBase api)
    {
        try
        {
            return CreateRequest(api);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return null;
        }
    }

    private IEnumerator Run()
    {
        int retry = 0;
        while (true)
        {
            if (queue.Count == 0)
            {
                request = null;
                yield break;
            }
            OutputLog("<color=green>APIService.Run() ... Start</color>");
            yield return waitSuspended;

            APIBase head = queue.Peek();
            Judgement judged;
            request = TryCreateRequest(head);
            if (request is null)
            {
                judged = Judgement.GiveUp;
            }
            else
            {
                OutputLog("<color=green>" + Shown(request.url) + "</color>");
                StartRoutine(AbortTimerRoutine, AbortTimer(request));
                yield return request.Send();
                StopRoutine(AbortTimerRoutine);
                judged = Judge(request);
                if (judged == Judgement.Answered)
                {
                    var decoding = Decode(request, head);
                    yield return decoding;
                    judged = TakeAnswer(decoding, head);
                }
            }
            if (judged == Judgement.Failed)
            {
                if (retry < maxRetryCount)
                {
                    retry++;
                    yield return new WaitRealSeconds(RetryPauseSeconds);
                    continue;
                }
                judged = Judgement.GiveUp;
            }
            if (judged == Judgement.GiveUp)
            {
                GiveUp();
                yield return waitSuspended;
            }
            if (judged == Judgement.Rejected)
                yield return waitSuspended;

            retry = 0;
            queue.Dequeue();
            head.Clear();
            OutputLog("<color=green>APIService.Run() ... End</color>");
        }
    }

    private IEnumerator AbortTimer(HttpRequest target)
    {
        isTimeout = false;
        yield return new WaitRealSeconds(timeOutSeconds);
        target.Abort();
        isTimeout = true;
    }

    /// <summary>Judges a completed attempt of the queue; each transport failure suspends and is published.</summary>
    private Judgement Judge(HttpRequest done)
    {
        if (done.hasError)
        {
            Suspend();
            if (isTimeout)
            {
                Publisher.Publish(Topics.Error.TimeOut);
                OutputLog("<color=green>time out</color>" + done.error + " / " + done.responseCode);
            }
            else
            {
                Publisher.Publish(Topics.Error.Other, done.error!);
                OutputLog("<color=green>error : </color>" + done.error + " / " + done.responseCode);
            }
            return Judgement.Failed;
        }
        if (done.responseCode == 401)
        {
            // The credentials are not known there: the request is dropped, its modal offers the way on.
            Suspend();
            Publisher.Publish(Topics.Error.Unauthorized);
            OutputLog("<color=green>http status : </color>401");
            return Judgement.Rejected;
        }
        if (done.responseCode != 200)
        {
            Suspend();
            Publisher.Publish(Topics.Error.HTTPStatus, done.responseCode);
            OutputLog("<color=green>http status : </color>" + done.responseCode);
            return Judgement.Failed;
        }
        return Judgement.Answered;
    }

    /// <summary>
    /// Decrypts, unpacks and parses a 200 answer off the main thread, so a large one does not hold up
    /// frames; the request acts on the result on the main thread.
    /// </summary>
    private static BackgroundWork<Dictionary<string, object?>> Decode(HttpRequest done, APIBase api)
    {
        byte[] body = done.downloadedBytes ?? [];
        return BackgroundWork<Dictionary<string, object?>>.Start(() => api.ToResponseData(body));
    }

    /// <summary>
    /// Hands a decoded answer to the request. An answer it cannot decode or act on will not get better
    /// by sending again: the error is logged (the error net sees it) and the request is given up.
    /// </summary>
    private Judgement TakeAnswer(BackgroundWork<Dictionary<string, object?>> decoded, APIBase api)
    {
        if (decoded.exception is { } failure)
        {
            Log.Exception(failure, this);
            return Judgement.GiveUp;
        }
        try
        {
            return api.ProcessingResponseData(decoded.result!) ? Judgement.Taken : Judgement.Failed;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return Judgement.GiveUp;
        }
    }

    private void GiveUp()
    {
        Suspend();
        Publisher.Publish<object?>(Topics.Error.Unrecoverable, null);
        OutputLog("<color=green>error : unrecoverable</color>");
    }

    private IEnumerator RunImmediate(APIBase api)
    {
        concurrentlyExecutionCount++;
        int attempt = 0;
        while (attempt < maxRetryCount)
        {
            HttpRequest? immediate = TryCreateRequest(api);
            if (immediate is null) break;
            OutputLog("<color=green>" + Shown(immediate.url) + "</color>");
            yield return immediate.Send();
            if (immediate.hasError)
            {
                OutputLog("<color=green>error : </color>" + immediate.error);
            }
            else if (immediate.responseCode == 401)
            {
                OutputLog("<color=green>http status : </color>401");
                Publisher.Publish(Topics.Error.Unauthorized);
                concurrentlyExecutionCount--;
                yield break;
            }
            else if (immediate.responseCode != 200)
            {
                OutputLog("<color=green>http status : </color>" + immediate.responseCode);
            }
            else
            {
                var decoding = Decode(immediate, api);
                yield return decoding;
                Judgement judged = TakeAnswer(decoding, api);
                if (judged == Judgement.Taken)
                {
                    concurrentlyExecutionCount--;
                    yield break;
                }
                if (judged == Judgement.GiveUp) break;
            }
            attempt++;
            if (attempt < maxRetryCount)
                yield return new WaitRealSeconds(RetryPauseSeconds);
        }
        GiveUp();
        concurrentlyExecutionCount--;
    }

    protected override void OnDestroy() => StopWork();

    protected override void OnApplicationQuit()
    {
        if (APIService.instance == this) APIService.ShutDown();
    }

    private void StopWork()
    {
        request?.Abort();
        request = null;
        StopRoutine(AbortTimerRoutine);
        StopRoutine(RunRoutine);
        StopRoutine("RunImmediate");
    }

    /// <summary>An address as the log shows it: credential values in its query are masked.</summary>
    internal static string Shown(string address)
    {
        int q = address.IndexOf('?');
        if (q < 0) return address;
        var pairs = address[(q + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            int eq = pairs[i].IndexOf('=');
            string key = eq < 0 ? pairs[i] : pairs[i][..eq];
            if (eq >= 0 && (key.Contains("token", StringComparison.OrdinalIgnoreCase) || key.EndsWith("_pw", StringComparison.OrdinalIgnoreCase)))
                pairs[i] = key + "=****";
        }
        return address[..(q + 1)] + string.Join('&', pairs);
    }

    private static void OutputLog(string message)
    {
#if VEKO_DEBUG
        Log.Info(message);
#endif
    }

    private enum Judgement
    {
        /// <summary>A 200 answer, still to be decoded and taken.</summary>
        Answered,
        Taken,
        Failed,
        GiveUp,
        /// <summary>Refused for good (unknown credentials): published, not sent again, not given up as unrecoverable.</summary>
        Rejected,
    }

    /// <summary>The one reusable wait that holds a routine while the queue is suspended.</summary>
    private sealed class WaitWhileSuspended(APIServiceInstance owner) : CustomWait
    {
        public override bool keepWaiting => owner.isSuspended;
    }
}
