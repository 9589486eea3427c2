using Brennow.Service;
using Engine;
using Engine.Hosting;
using Engine.ScreenDescriptions;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Tests.Context;
using Veko.Tests.Protocol;

namespace Veko.Tests.Errors;

/// <summary>
/// A headless game with the game's screen descriptions, the scene service, the error-modal service,
/// a background frame that answers at once and a splash scene that does what the real one does to
/// this service (shuts it down). Records every publish and every client report.
/// </summary>
internal sealed class ErrorModalWorld : IDisposable
{
    public const string SplashName = "Splash";
    private readonly Subscriber frame = new();
    private readonly GameObject events;

    /// <param name="clock">The game clock, shared with a server (a fresh one by default).</param>
    public ErrorModalWorld(VirtualClock? clock = null)
    {
        Host = new HeadlessHost(clock: clock, configure: () =>
        {
            global::Veko.CompositionRoot.Install();
            SceneManager.Register(SplashName, _ =>
            {
                SplashLoads++;
                ErrorModalService.ShutDown();
            });
        });
        events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        Engine.Object.DontDestroyOnLoad(events);
        frame.Subscribe("BackGroundFrame.Request.DepthFront", () => Publisher.Publish("BackGroundFrame.Notice.DepthFrontFinished"));
        frame.Subscribe("BackGroundFrame.Request.DepthBack", () => Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished"));
        Bus = new BusLog();
        Reports = new ClientReportRecorder();
        SceneService.StartUp();
        ErrorModalService.StartUp();
    }

    public HeadlessHost Host { get; }
    public BusLog Bus { get; }
    public ClientReportRecorder Reports { get; }
    public int SplashLoads { get; private set; }

    public ErrorModalServiceInstance Service => ErrorModalService.instance!;

    /// <summary>Every error modal object there is, shown or hidden.</summary>
    public List<ErrorModalBase> Modals()
    {
        var roots = events.scene!.GetRootGameObjects().ToList();
        for (int i = 0; i < SceneManager.sceneCount; i++) roots.AddRange(SceneManager.GetSceneAt(i).GetRootGameObjects());
        return roots.Where(r => r).Select(r => r.GetComponent<ErrorModalBase>()).OfType<ErrorModalBase>().Where(m => m).ToList();
    }

    /// <summary>The modal on screen: the one active error modal (fails when there is not exactly one).</summary>
    public ErrorModalBase Shown() => Assert.Single(Modals(), m => m.gameObject.activeInHierarchy);

    /// <summary>All texts of a modal's screen, in tree order.</summary>
    public static List<string> Texts(ErrorModalBase modal) =>
        modal.gameObject.GetComponentsInChildren<Text>(true).Select(t => t.text ?? "").ToList();

    /// <summary>Runs frames until <paramref name="condition"/> holds, within <paramref name="limit"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, string what, double limit = 10) => Host.RunUntil(condition, limit, what);

    /// <summary>How often this exact entry ("topic" or "topic(arg,arg)") was published.</summary>
    public int Count(string entry) => Bus.Entries.Count(e => e == entry);

    /// <summary>Taps the shown modal's button where it is drawn (panel centre, 180 px below).</summary>
    public void TapButton() => Host.Click(375, 667 + 180);

    public void Dispose()
    {
        ErrorModalService.ShutDown();
        SceneService.ShutDown();
        APIService.ShutDown();
        frame.Unsubscribe();
        Bus.Dispose();
        Reports.Dispose();
        Host.Dispose();
    }
}
