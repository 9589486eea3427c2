using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Shows a delivered notification through the desktop's "notify-send" when it is installed. The
/// texts go as separate arguments, never through a shell.
/// </summary>
public static class DesktopNotifier
{
    public const string Command = "notify-send";

    private static readonly Lazy<string?> executable = new(() => FindOnPath(Command));

    public static bool Available => executable.Value is not null;

    public static void Show(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        string? path = executable.Value;
        if (path is null) return;
        using var process = Start(path, notification);
    }

    /// <summary>Runs <paramref name="path"/> with the notification's texts as its last two arguments; null when it cannot start.</summary>
    internal static Process? Start(string path, LocalNotification notification)
    {
        var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--app-name=Veko");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(notification.Title);
        start.ArgumentList.Add(notification.Body);
        try
        {
            return Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"{Command} could not run: {e.Message}");
            return null;
        }
    }

    internal static string? FindOnPath(string name)
    {
        string? pathVariable = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (string dir in pathVariable.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
