using Engine.Platform;
using Engine.ScreenDescriptions;
using Veko.UI;

namespace Veko.Desktop;

/// <summary>What the game needs of the desktop before its first scene: its descriptions and the platform stand-ins' outlets.</summary>
public static class GameSetup
{
    public static void Install()
    {
        ScreenLoader.Install(GameComponentTypes.Create(), typeof(SplashSceneController).Assembly);
        LocalNotifications.SystemNotifier = DesktopNotifier.Show;
        Veko.Main.ParkStandIns.Install();
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (pictures.Length > 0) SocialSdk.ShareFolder = Path.Combine(pictures, "Veko");
    }
}
