namespace Engine;

/// <summary>
/// The user's state folder of the game, shared by all its data folders: $XDG_STATE_HOME/veko/, else
/// ~/.local/state/veko/. It does not follow XDG_DATA_HOME, which chooses a data folder.
/// </summary>
public static class UserStateFolder
{
    public const string Variable = "XDG_STATE_HOME";

    public static string Path
    {
        get
        {
            string? stateHome = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrEmpty(stateHome) || !System.IO.Path.IsPathRooted(stateHome))
                stateHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return System.IO.Path.Combine(stateHome, "veko");
        }
    }
}
