using Engine.UI;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// The unknown player: the server loses the player's record, so the game's next request is refused as unauthorized.
/// Its screen offers the title (where the stored login is refused again) and a new start, which the robot takes as a
/// new player does: the terms, the registration and the park's tutorial. The walk's rules then hold the new player.
/// </summary>
internal sealed partial class RobotPlayer
{
    private long lostPlayer;
    private bool wentToTitle;
    // When the game first asked the server after it forgot the player; NaN until then.
    private double forgottenAskedAt = double.NaN;

    private void ForgetThePlayer(long player)
    {
        lostPlayer = player;
        wentToTitle = false;
        forgottenAskedAt = double.NaN;
        Note($"fault: the server forgets player {player}");
        if (World.Server.Players is not InMemoryPlayerStore store || !store.Remove(player))
            throw Fail($"the server's store could not forget player {player}");
    }

    /// <summary>
    /// Where the open fault's bound counts from: its injection, but for the forgotten player the game's first request
    /// after it, and for a held answer the request that met the hold, as a quiet park with no friend due asks the server
    /// nothing for minutes and so meets the fault late.
    /// </summary>
    private double FaultBoundFrom()
    {
        if (openFault is Late or Drop) return double.IsNaN(heldAt) ? faultAt : heldAt;
        if (openFault != Unknown) return faultAt;
        if (double.IsNaN(forgottenAskedAt) && Brennow.Service.APIService.isRunning) forgottenAskedAt = Now;
        return double.IsNaN(forgottenAskedAt) ? Now : forgottenAskedAt;
    }

    /// <summary>Over once the game plays a player the server knows, its tutorial done.</summary>
    private bool PlayerIsNew() => DataCache.UserId != lostPlayer && World.Server.Players.Find(DataCache.UserId) is not null && watch.TutorialEnded;

    /// <summary>On the unauthorized screen: once back to the title (which leads to it again), then the new start and a new player's first steps.</summary>
    private bool UnknownPlayerRoad()
    {
        if (!FaultOpen || openFault != Unknown || ErrorScreen is not APIErrorUnauthorizedModal screen) return false;
        bool toTitle = !wentToTitle && random.Next(2) == 0;
        wentToTitle = true;
        var button = screen.transform.Find(toTitle ? "Panel/BackButton" : "Panel/NewPlayerButton")?.GetComponent<Button>()
            ?? throw Fail("the unauthorized screen has no way " + (toTitle ? "to the title" : "to a new start"));
        TapControl(button, Flow.TitleTakeOverTests.Centre((RectTransform)button.transform));
        if (!toTitle) PlayAsANewPlayer();
        return true;
    }

    /// <summary>From the new start: the title's terms, the registration, then (after a start again, as the walk's own first player) the tutorial.</summary>
    private void PlayAsANewPlayer()
    {
        playing = false;
        watch.NewPlayer();
        Roads.Forget();
        double nextTap = Now + 1;
        Run(() =>
        {
            if (DataCache.UserId != 0 && DataCache.UserId != lostPlayer && World.Server.Players.Find(DataCache.UserId) is not null
                && GameContext.currentScene == Scene.OpeningMovie) return true;
            if (Now < nextTap || ModalService.instance is not { triggered: false } modals) return false;
            nextTap = Now + 1;
            if (modals.store.GetValueOrDefault(Modal.Terms) is TermsModal { toggle: { } toggle, button: { } accept } && GameContext.GetModalStackPeek() == Modal.Terms)
            {
                Note("accept the terms");
                toggle.isOn = true;
                TapControl(accept, Flow.TitleTakeOverTests.Centre((RectTransform)accept.transform));
            }
            else if (World.TitleReady && World.Title!.tapToTerm is { activeSelf: true })
            {
                Note("tap the title");
                World.Host.Click(375, 900);
            }
            return false;
        }, 120, "a new player's registration");
        Note($"fault: new player {DataCache.UserId}");
        PlayTheTutorial();
        playing = true;
        freeSince = Now;
    }
}
