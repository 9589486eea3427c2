using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// A player who does not know the server is away: a wait ends when it stops, the park's challenge list (which asks the
/// server) is opened now and then, and an error screen that opens is answered by its own controls, so a walk through server
/// stops meets the connection error screen and its road back, not only the stops that pass unnoticed.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often, in a quiet park while the server is away, the robot opens the challenge list.
    private const double AskWhileAwayChance = 0.5;

    /// <summary>The server is stopped by an injected fault.</summary>
    private bool ServerAway => FaultOpen && !double.IsNaN(serverBackAt);

    private bool AskWhileServerAway()
    {
        if (!FaultOpen) return false;
        // An error screen stands over whatever is on top: the player answers it (retry, or its way back).
        var answers = Controls().Where(c => c.Control.GetComponentInParent<ErrorModalBase>() is not null).ToList();
        if (answers.Count > 0)
        {
            var (control, at) = answers[random.Next(answers.Count)];
            TapControl(control, at);
            return true;
        }
        if (!ServerAway || random.NextDouble() >= AskWhileAwayChance) return false;
        if (GameContext.currentScene == Brennow.Settings.Scene.Main && GameContext.GetModalStackPeek() is { } top && !LeftAlone.Contains(top) && watch.AwaitingPlayer())
        {
            Back();
            return true;
        }
        if (!watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) return false;
        var button = ScreenReader.Tappable().FirstOrDefault(c => c.Control.gameObject.name == "ChallengeButton" && c.Control.transform.parent?.gameObject.name == "InvisibleGroup");
        if (button.Control is null) return false;
        Note("ask-while-away");
        TapControl(button.Control, button.At);
        return true;
    }
}
