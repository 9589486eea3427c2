using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Service;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>
/// A headless host with the game's screen descriptions loadable by path, a main camera, a fresh bus,
/// modal context and the modal service running, and a log of every publish. Frames last 1/30 s.
/// </summary>
internal sealed class ModalWorld : IDisposable
{
    public ModalWorld(bool startService = true)
    {
        Deliver.ResetForTests();
        DataCache.ResetForTests();
        ResetContext();
        Host = new HeadlessHost(configure: () => global::Veko.CompositionRoot.Install());
        Application.targetFrameRate = 30; // the game's rate
        Camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Log = new TopicLog();
        if (startService) ModalService.StartUp();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public TopicLog Log { get; }

    public static Stack<string> Stack => GameContext.modalStack!;

    public ModalServiceInstance Service => ModalService.instance!;

    /// <summary>The live modal open at <paramref name="path"/>.</summary>
    public ModalBase Open(string path) => Service.store[path];

    /// <summary>Runs frames until the service is idle again.</summary>
    public void Settle(double limit = 5) => Host.RunUntil(() => !Service.triggered, limit, "modal service idle");

    /// <summary>Frames until the one after the last publish of <paramref name="topic"/> with <paramref name="path"/>.</summary>
    public void RunUntilNotice(string topic, string path, int count = 1) =>
        Host.RunUntil(() => Log.Of(topic).Count(e => Equals(e.Arg1, path)) >= count, 5, $"{topic}({path}) x{count}");

    /// <summary>The modal notices seen, as "Topic(path)", in order.</summary>
    public List<string> Notices() =>
        Log.Entries.Where(e => e.Topic.StartsWith("Modal.Notice.", StringComparison.Ordinal))
            .Select(e => e.Arg1 is string p ? $"{e.Topic[13..]}({p})" : e.Topic[13..]).ToList();

    public void Dispose()
    {
        ModalService.ShutDown();
        Log.Dispose();
        Host.Dispose();
        DataCache.ResetForTests();
        ResetContext();
        Deliver.ResetForTests();
    }

    private static void ResetContext()
    {
        GameContext.modalStack = null;
        GameContext.openModalCounter = 0;
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
        GameContext.movieWorking = false;
        GameContext.onUIViewOffMode = false;
    }
}
