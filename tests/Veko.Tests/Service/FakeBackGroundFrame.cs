/*
 * Subscribes to three background-frame requests, records each as text and publishes the matching
 * finished notice from Update in a later frame. Create must run before the tested code publishes
 * its first request, or that request is neither recorded nor answered.
 */
using Engine;
using Tellun;
using Veko.Service;

namespace Veko.Tests.Service;

/// <summary>
/// Stands in for the background-frame service: answers each of its requests with the notice one
/// frame later, and counts what it was asked. <see cref="Hold"/> keeps the depth-back answer back.
/// </summary>
internal sealed class FakeBackGroundFrame : Behaviour
{
    private readonly List<(int Frame, bool Back, Action Answer)> pending = new();

    public List<string> Requests { get; } = new();

    public bool Hold { get; set; }

    public static FakeBackGroundFrame Create()
    {
        var go = new GameObject("FakeBackGroundFrame");
        DontDestroyOnLoad(go);
        var frame = go.AddComponent<FakeBackGroundFrame>();
        frame.Subscribe<bool>("BackGroundFrame.Request.CanvasSetActive", active =>
            frame.Answer("CanvasSetActive(" + active + ")", () => Publisher.Publish("BackGroundFrame.Notice.CanvasSetActiveFinished", active)));
        frame.Subscribe<FrontType>("BackGroundFrame.Request.DepthFront", type =>
            frame.Answer("DepthFront(" + type + ")", () => Publisher.Publish("BackGroundFrame.Notice.DepthFrontFinished", type)));
        frame.Subscribe("BackGroundFrame.Request.DepthBack", () =>
            frame.Answer("DepthBack", () => Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished")));
        return frame;
    }

    private void Answer(string request, Action answer)
    {
        Requests.Add(request);
        pending.Add((Time.frameCount, request == "DepthBack", answer));
    }

    protected override void Update()
    {
        // Walks a copy, because the loop removes entries and a published notice may lead to a new
        // request that adds one.
        foreach (var item in pending.ToArray())
        {
            // A request made in frame 10 waits until frame 11, even if Update runs after it in
            // frame 10.
            if (item.Frame >= Time.frameCount) continue;
            // Held entries stay pending while later ones go out, and are answered by the first
            // Update after Hold is cleared.
            if (Hold && item.Back) continue;
            pending.Remove(item);
            item.Answer();
        }
    }

}
