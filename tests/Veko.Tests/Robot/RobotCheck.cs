namespace Veko.Tests.Robot;

/// <summary>The rules the robot player holds the game to; a run checks those it is given.</summary>
[Flags]
internal enum RobotCheck
{
    None = 0,
    /// <summary>Each balance counter and balance label on screen shows the server's stored balance once the screen is quiet.</summary>
    Counters = 1,
    /// <summary>Each limited challenge row's count is the server's progress for it.</summary>
    Challenges = 2,
    /// <summary>The radar shows a passed time no longer than a polling pass while the park may ask the server.</summary>
    Radar = 4,
    /// <summary>The park's buttons are shown whenever the park is quiet after its tutorial and the view mode is off.</summary>
    Buttons = 8,
    /// <summary>A counted tap on a park or menu button answers with more than its own press; a tapped staying friend talks the server's lines.</summary>
    Taps = 16,
    /// <summary>No request is refused, no error is logged, no error screen opens and no client error report is sent off a normal road.</summary>
    Requests = 32,
    /// <summary>The client's cached balances are the server's once quiet; no server balance falls below zero.</summary>
    Grants = 64,
    /// <summary>No drawn text carries markup, an unfilled placeholder or the code name of an object.</summary>
    Texts = 128,
    /// <summary>Each toy the server holds on a rest of the shown area stands there, drawn, once the park is quiet after its placement changed.</summary>
    Toys = 256,
    /// <summary>A Back pressed on a video's road leaves nothing drawn as paid that the server did not pay.</summary>
    VideoBack = 512,
    /// <summary>A Back pressed under an error window or a system alert reaches it alone: nothing beneath closes, no quit question.</summary>
    AlertBack = 1024,
    /// <summary>A Back pressed before the park's start-up ended opens no quit question.</summary>
    StartBack = 2048,
    /// <summary>A failed take-over from the menu shows the server's word, and no reload of the park follows.</summary>
    TakeOverFail = 4096,
    /// <summary>A tap on any control of a settled screen answers with more than its press, and a screen it asks for opens.</summary>
    ScreenTaps = 8192,
    /// <summary>No error window comes back again and again on one request; no screen holds the player whatever they tap.</summary>
    Loops = 16384,
    /// <summary>Friends an answer sends home come not again with it, stay on no spot of the server's area and stand not in the park after its notice.</summary>
    FriendsHome = 32768,
    All = Counters | Challenges | Radar | Buttons | Taps | Requests | Grants | Texts | Toys | VideoBack | AlertBack | StartBack | TakeOverFail | ScreenTaps | Loops
        | FriendsHome,
}

internal static class RobotChecks
{
    /// <summary>The checks named in <paramref name="names"/> ("radar,taps"), or all of them when it is empty.</summary>
    public static RobotCheck Parse(string? names)
    {
        if (string.IsNullOrWhiteSpace(names)) return RobotCheck.All;
        var checks = RobotCheck.None;
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            checks |= Enum.Parse<RobotCheck>(name, ignoreCase: true);
        return checks;
    }

    /// <summary>The checks of this run: the environment's ROBOT_CHECKS ("all" for every one), else <paramref name="otherwise"/>.</summary>
    public static RobotCheck FromEnvironment(RobotCheck otherwise = RobotCheck.All) =>
        Environment.GetEnvironmentVariable("ROBOT_CHECKS") is { Length: > 0 } names ? Parse(names) : otherwise;
}
