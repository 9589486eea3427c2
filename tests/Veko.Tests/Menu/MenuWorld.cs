/*
 * Puts the process-wide game state into a known free-play setting for menu tests and writes fixed
 * values back at the end. The constructor builds the modal world, starts the friend-appear check
 * and subscribes a probe that stands in for the button layer. Tests then seed DataCache through
 * the static setters, open the menu over the message bus and reach its widgets by transform path.
 * Because the state is static, a test should hold one instance at a time and dispose it.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.UI;
using Veko.UI;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Tests.Menu;

/// <summary>
/// The modal world with the park's side of the menu: a button layer that answers hide and show,
/// counted friend-appear start-ups and shut-downs, and helpers for the cache and the clock.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld()
    {
        Modals = new ModalWorld();
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.tutorialProgress = GameContext.TP.Finished;
        GameContext.attractionTutorialFinished = false;
        GameContext.currentScene = Brennow.Settings.Scene.Main;
        Veko.Main.FriendAppearCheckService.StartUp();
        MenuModal.panelMaterial = null;
        Probe = new GameObject("Park").AddComponent<ModalWorldProbe>();
        // The flag is read at each request, not at subscription, so a test can clear it midway and
        // leave a later request unanswered.
        Probe.Subscribe("Main.Request.HideUI", () => { if (AnswerButtonLayer) Publisher.Publish("Main.Notice.HideUIFinished"); });
        Probe.Subscribe("Main.Request.ShowUI", () => { if (AnswerButtonLayer) Publisher.Publish("Main.Notice.ShowUIFinished"); });
    }

    public ModalWorld Modals { get; }
    public ModalWorldProbe Probe { get; }
    public Engine.Hosting.HeadlessHost Host => Modals.Host;
    public TopicLog Log => Modals.Log;
    /// <summary>Whether the stand-in button layer answers at once.</summary>
    public bool AnswerButtonLayer { get; set; } = true;

    public static void SetPresents(int count)
    {
        // Ids run from 1, so a count of 3 gives 1, 2 and 3, and 0 gives an empty array.
        var presents = Enumerable.Range(1, count)
            .Select(i => new UserPresent(new Dictionary<string, object?> { ["id"] = (long)i, ["created"] = 1_700_000_000L, ["take_coin"] = 10L }))
            .ToArray();
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["user_presents"] = presents }, null);
    }

    public static void SetConfig(bool attractionPublish = false)
    {
        var config = new ServerConfig(new Dictionary<string, object?>
        {
            ["day_begin_time"] = 600L, ["night_begin_time"] = 1800L, ["attraction_publish"] = attractionPublish,
        });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
    }

    /// <summary>The server clock at this local time of day, from now on.</summary>
    public static void SetServerTime(int hour, int minute, int second)
    {
        // The date is fixed and only the time of day varies; the Local kind marks it as
        // machine-local time for the Unix conversion.
        var local = new DateTime(2026, 12, 18, hour, minute, second, DateTimeKind.Local);
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["server_unixtime"] = Brennow.UnixTime.FromDateTime(local) }, null);
    }

    /// <summary>Opens the menu through the modal service and lets it settle.</summary>
    public MenuModal OpenMenu()
    {
        Publisher.Publish(Topics.Request.Open, Modal.Menu, (object?)null);
        Modals.Settle();
        return (MenuModal)Modals.Open(Modal.Menu);
    }

    /// <summary>
    /// A missing node and a missing component end in the same exception, so a renamed node fails
    /// here with its path.
    /// </summary>
    public static T Child<T>(Component root, string path) where T : Component =>
        root.transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    /// <summary>
    /// Raises the click event directly without looking at interactable, so a test that cares must
    /// assert that itself.
    /// </summary>
    public static void Tap(Component root, string path) => Child<Button>(root, path).onClick.Invoke();

    /// <summary>
    /// Tutorial progress ends as BeforeStart although the constructor chose Finished. The modal
    /// world, created first, is disposed last.
    /// </summary>
    public void Dispose()
    {
        CompositionRoot.InstallSeams();
        MenuModal.panelMaterial = null;
        Veko.Main.FriendAppearCheckService.ShutDown();
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.tutorialProgress = GameContext.TP.BeforeStart;
        GameContext.currentScene = Brennow.Settings.Scene.Splash;
        Modals.Dispose();
    }
}
