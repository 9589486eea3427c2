using Engine;
using Engine.UI;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// The stop-event road: once a walk the server answers the bun selection's pkpk counter with an event that stops the
/// game (a forced reload or a maintenance), whose answer never reaches the counter. The player takes the notice's
/// button to the title and plays on in the same program, as a player does, and then opens each screen that waits for
/// its own counter's answer as it opens: the challenge list, the presents, the printer, the area list and the bun
/// selection (which opens only in an area with a toy: the road puts one down first where none stands). Each must get
/// past that wait (its coin counter redrawn just after) within a minute of being asked for.
/// </summary>
internal sealed partial class RobotPlayer
{
    // The events whose notice leads to the title in the same program.
    private static readonly string[] StopEvents = ["force-reload", "force-reload-for-device-change", "maintenance"];
    private const double StopEventOpenLimitSeconds = 60, StopEventAskSeconds = 5;

    private double stopEventAt = double.NaN;
    private string? stopEvent;
    private bool stopEventOut;
    private readonly Queue<string> screensAfterStop = new();
    private double screensSince;
    // A die of the road's own, so the walk's choices stay those of its seed until the road acts.
    private Random? stopDice;
    private Random StopDice => stopDice ??= new Random(Seed * 71 + 13);

    /// <summary>The stop event's own error topic, while its answer is out.</summary>
    private bool StopEventExplains(string topic) => stopEventOut
        && topic is Veko.Service.Topic.ServerError.ForceReload or Veko.Service.Topic.ServerError.Maintenance;

    /// <summary>The road's step: the stop from the quiet park when due, then the screens one by one; false leaves the step to the walk.</summary>
    private bool StopEventRoad()
    {
        if (!watch.TutorialEnded || FaultOpen || takingOver || slowAnswerRoad || NavigationModalService.isNavigationModalOpened) return false;
        if (double.IsNaN(stopEventAt)) stopEventAt = Now + 120 + StopDice.NextDouble() * 240;
        if (stopEvent is null)
        {
            // The event sends the player to the title: not while a failed take-over's watch holds the game to no restart,
            // nor in an area with no toy, where the bun button only has the guide say so and asks the server nothing.
            if (Now < stopEventAt || watch.TakeOverFailWatched || !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds) || AreaWithoutToy() is not null
                || ParkTap("TavomanButton") is not { } bun) return false;
            StopAndGoOn(bun);
            return true;
        }
        if (screensAfterStop.Count == 0) return false;
        if (Now - screensSince > 600) throw Fail($"after the stop event '{stopEvent}' the road to {screensAfterStop.Peek()} was not taken within 600 s");
        string screen = screensAfterStop.Peek();
        if (screen == Modal.PresentList && (DataCache.UserPresents?.Length ?? 0) == 0)
        {
            // With the box empty the menu's present button takes no tap: the list waits behind the other screens, its
            // time starting once a present is in the box.
            screensSince = Now;
            if (screensAfterStop.Count == 1) return false;
            Note("stop-event: no present in the box, the present list after the other screens");
            screensAfterStop.Enqueue(screensAfterStop.Dequeue());
            return false;
        }
        string top = GameContext.GetModalStackPeek() ?? GameContext.currentScene.ToString();
        if (top == Modal.Menu && screen == Modal.PresentList && Named("PresentButton") is { } presents)
        {
            OpenAfterStop(screen, presents);
            return true;
        }
        if (top != nameof(Scene.Main)) return false;
        // The park busy (a friend coming, a presentation): wait for it here, as the walk's own steps on the park would
        // keep it busy and the screens never asked for.
        if (!watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds))
        {
            Wait(0.5, 2);
            return true;
        }
        if (screen == Modal.TavomanSelect && AreaWithoutToy() is { } empty)
        {
            // In an area with no toy the bun button only has the guide say so: the player puts one down first. Holding
            // no toy to put, the player has no way to the selection: its time starts once one is at hand.
            if ((World.Server.Players.Find(DataCache.UserId)?.Toys.Values.Sum() ?? 0) == 0)
            {
                screensSince = Now;
                return false;
            }
            Note("stop-event: no toy in the area for the bun selection, one put first");
            return PutAToy(empty);
        }
        var entry = screen switch
        {
            Modal.Challenge => ParkTap("ChallengeButton"),
            Modal.PresentList => ParkTap("MenuButton"),
            Modal.Gacha => ParkTap("GachaButton"),
            Modal.AreaList => ParkTap("AreaListButton"),
            _ => ParkTap("TavomanButton"),
        };
        if (entry is null) return false;
        if (screen == Modal.PresentList) entry();
        else OpenAfterStop(screen, entry);
        return true;
    }

    /// <summary>The event on the bun selection's player request, its notice's button, the title, the park in the same program.</summary>
    private void StopAndGoOn(Action bun)
    {
        playing = false;
        stopEvent = StopEvents[StopDice.Next(StopEvents.Length)];
        Note($"stop-event: the server answers the bun selection's player request with '{stopEvent}'");
        var fault = ServerFault.WithEvent(stopEvent, endpoint: "api/user");
        World.Server.Faults.Arm(fault);
        stopEventOut = true;
        bun();
        Run(() => ErrorScreen?.transform.Find("Panel/Button") is { gameObject.activeInHierarchy: true }, 30, $"the notice of '{stopEvent}'");
        World.Server.Faults.Disarm(fault);
        double until = Now + 1;
        Run(() => Now >= until, 5, "the notice's tap guard");
        var toTitle = ErrorScreen!.transform.Find("Panel/Button")!.GetComponent<Button>()!;
        TapControl(toTitle, Flow.TitleTakeOverTests.Centre((RectTransform)toTitle.transform));
        // The swallowed answer ends no request.
        watch.RequestsDropped();
        int parkStarts = World.Topics.Count(MainSceneController.InitializedTopic);
        double nextTap = Now + 1;
        Run(() =>
        {
            if (World.Topics.Count(MainSceneController.InitializedTopic) > parkStarts && GameContext.currentScene == Scene.Main) return true;
            if (Now < nextTap) return false;
            nextTap = Now + 1;
            if (World.Title is { tapToMain.activeSelf: true } && World.TitleReady) World.Host.Click(375, 900);
            else if (watch.AwaitingPlayer() && GameContext.currentScene == Scene.Main) TapAnyControl();
            return false;
        }, 120, "the park again after the stop event's title");
        stopEventOut = false;
        Roads.Count("stop-event " + stopEvent);
        foreach (var screen in new[] { Modal.Challenge, Modal.PresentList, Modal.Gacha, Modal.AreaList, Modal.TavomanSelect }) screensAfterStop.Enqueue(screen);
        screensSince = Now;
        playing = true;
        freeSince = Now;
    }

    /// <summary>
    /// Taps the screen's entry; once the screen is asked for (the modal service at work, the challenge scene), it must show
    /// past its counter's wait within the limit. A tap the game did not take is tried again on a later step.
    /// </summary>
    private void OpenAfterStop(string screen, Action entry)
    {
        var host = World.Host;
        long askedFrame = host.FramesRun;
        entry();
        double askUntil = Now + StopEventAskSeconds;
        while (Now < askUntil && !(ModalService.instance is { triggered: true } || GameContext.GetModalStackPeek() == screen || GameContext.currentScene == Scene.Challenge)) Frame();
        if (Now >= askUntil) return;
        double asked = Now;
        bool PastItsWait() => GameContext.GetModalStackPeek() == screen && ModalService.instance is { triggered: false }
            && World.Topics.Entries.Any(e => e.Frame >= askedFrame && e.Topic == CounterTopics.CoinUpdate);
        while (!PastItsWait())
        {
            if (!ReferenceEquals(host, World.Host) || FaultOpen || ErrorScreen is not null) return;
            if (Now - asked > StopEventOpenLimitSeconds)
                throw Fail($"after the stop event '{stopEvent}' swallowed the bun selection's counter answer and the player went on in the same program, "
                    + $"{screen} asked for {Now - asked:0} s ago has not got past its wait for its pkpk counter's answer (on top: {GameContext.GetModalStackPeek() ?? "nothing"}, "
                    + $"loading frame {(ModalService.instance is { triggered: true } ? "up" : "down")})");
            Frame();
        }
        Note("stop-event: " + screen + " opened");
        screensAfterStop.Dequeue();
        // The next screen's road is due from here: the walk's faults and restarts in between take their own time.
        screensSince = Now;
        if (screensAfterStop.Count == 0) Roads.Count("stop-event-screens");
        double until = Now + RobotWatch.ScreenGuardSeconds;
        while (Now < until) Frame();
        Back();
    }
}
