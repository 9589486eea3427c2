namespace Brennow.Plugins;

/// <summary>
/// Native alert with one "OK" button that does not block the game. Until a window dialog is installed
/// in <see cref="Presenter"/>, each alert is recorded and counts as answered at once.
/// </summary>
public static class Binding
{
    private static readonly List<(string Title, string Message)> shown = new();

    /// <summary>Shows an alert in the window; none means record only.</summary>
    public static Action<string, string>? Presenter;

    /// <summary>Every alert asked for, in order.</summary>
    public static IReadOnlyList<(string Title, string Message)> Alerts => shown;

    public static void AlertView(string title, string message)
    {
        shown.Add((title, message));
        Presenter?.Invoke(title, message);
    }
}
