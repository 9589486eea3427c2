using Engine.Platform;

namespace Veko.Desktop;

/// <summary>The program's composition root: what the game needs of the desktop before its first scene.</summary>
public static class GameSetup
{
    /// <summary>Installs the game's descriptions, seams and the platform stand-ins' outlets; returns why the game cannot start, or null.</summary>
    public static string? Install()
    {
        CompositionRoot.Install();
        PlaceholderArt.Install();
        LocalNotifications.SystemNotifier = DesktopNotifier.Show;
        return CompositionRoot.Problem();
    }
}
