using Veko.LocalServer;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "--flow-demo NAME": the game starts as usual and, once the title is ready, shows one screen of the
/// scene flow and says so on the console ("[showcase] NAME shown"). The player counts as having done
/// the park tutorial by the first login; the park is shown by day, whatever the hour.
/// </summary>
public abstract class FlowShowcase : Showcase
{
    public const string Option = "--flow-demo";

    private readonly NoonClock clock = new();

    /// <summary>The name after <see cref="Option"/>.</summary>
    public abstract string Name { get; }

    public sealed override string Command => $"{Option} {Name}";

    public override bool StartsGame => true;

    public override TimeProvider? ServerClock => clock;

    /// <summary>The in-process server, when the game plays against one.</summary>
    public LocalGameServer? Server { get; private set; }

    /// <summary>Whether the showcase waits for the title before it runs (else it runs from its start scene on).</summary>
    public virtual bool StartsAtTitle => true;

    public override void ServerReady(Uri server, LocalGameServer? local) => Server = local;

    public override string? Install()
    {
        var go = new GameObject("FlowShowcase__");
        Engine.Object.DontDestroyOnLoad(go);
        go.AddComponent<FlowShowcaseRunner>().showcase = this;
        return null;
    }

    /// <summary>The showcase's steps, run by <paramref name="runner"/> (which its subscriptions belong to).</summary>
    public abstract IEnumerator Run(Behaviour runner);

    /// <summary>Writes <paramref name="seed"/> onto the logged-in player on the in-process server (nothing against another server).</summary>
    protected void Seed(PlayerSeed seed)
    {
        if (Server is not null) seed.ApplyTo(Server.Players, DataCache.User!.playerid, clock.GetUtcNow());
    }

    /// <summary>The server's time now, in Unix seconds.</summary>
    protected long ServerNow => clock.GetUtcNow().ToUnixTimeSeconds();

    protected static void Shown(string what) => Console.WriteLine($"[showcase] {what}");

    /// <summary>Taps the title, skipping the opening movie.</summary>
    protected static void TapTitle()
    {
        var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
        title.skipOpeningMovie = true;
        title.OnTap();
    }

    /// <summary>Taps the title and waits until the park is the scene.</summary>
    protected static IEnumerator EnterPark()
    {
        TapTitle();
        while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
    }

    /// <summary>A fresh modal service: the showcase's modal opens over whatever the scene left.</summary>
    protected static void RestartModals()
    {
        ModalService.ShutDown();
        ModalService.StartUp();
    }

    /// <summary>Waits until the modal service has opened <paramref name="path"/> and is idle.</summary>
    protected static IEnumerator WaitOpened<T>(string path) where T : ModalBase
    {
        while (Opened<T>(path) is null || ModalService.instance!.triggered) yield return null;
    }

    internal static T? Opened<T>(string path) where T : ModalBase =>
        ModalService.instance?.store.GetValueOrDefault(path) as T;
}
