using Engine.UI;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// An impatient player on the attraction's start screen: a tap on one start and, as soon as the other takes taps, on
/// that one too. The play is paid for once: the game starts one run and the server refuses nothing.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often, on a start screen offering both starts, the robot taps both.
    private const double ImpatientChance = 0.7;

    private bool ImpatientStart()
    {
        if (GameContext.GetModalStackPeek() != Modal.AttractionStart || !watch.Quiet() || NavigationModalService.isNavigationModalOpened) return false;
        var starts = ScreenReader.Tappable().Where(c => c.Control.gameObject.name is "TicketButton" or "MovieButton" && c.Control.GetComponent<Button>() is not null).ToList();
        var ticket = starts.FirstOrDefault(c => c.Control.gameObject.name == "TicketButton");
        var movie = starts.FirstOrDefault(c => c.Control.gameObject.name == "MovieButton");
        if (ticket.Control is null || movie.Control is null || random.NextDouble() >= ImpatientChance) return false;
        bool movieFirst = random.Next(2) == 0;
        var (first, second) = movieFirst ? (movie, ticket) : (ticket, movie);
        Note($"impatient-start {first.Control.gameObject.name}, then {second.Control.gameObject.name} once it takes taps");
        TapControl(first.Control, first.At);
        // The player taps the other start as soon as it shows it takes taps again (the video ends, the answer comes), until
        // the run begins. The screen's own guard (half a second after a video's tap, a second after a ticket's) comes first.
        double guard = Now + (movieFirst ? 0.55 : 1.05), until = Now + 60;
        while (Now < until && GameContext.GetModalStackPeek() == Modal.AttractionStart)
        {
            Frame();
            if (Now < guard || World.Host.FramesRun % 3 != 0 || !ScreenReader.Tappable().Any(c => c.Control == second.Control)) continue;
            Note("tap " + ScreenReader.PathOf(second.Control.transform));
            Tap(second.At);
            break;
        }
        return true;
    }
}
