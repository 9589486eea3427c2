using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// Shows the error modals, one at a time and in the order they came, whatever scene is loaded; and
/// turns every engine error or exception into the fatal-error modal. See <see cref="ErrorModalServiceInstance"/>.
/// </summary>
public static class ErrorModalService
{
    public static ErrorModalServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    /// <summary>An error modal stands over the game: the screens beneath are not the player's to act on.</summary>
    public static bool isShowing => isAlive && instance!.isShowing;

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ErrorModalServiceInstance.Create();
        instance.StartUp();
    }

    /// <summary>Stops the service; every error modal still queued goes with it.</summary>
    public static void ShutDown()
    {
        if (instance is null) return;
        ErrorModalServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }
}
