using Brennow.Service;

namespace Veko.Service;

/// <summary>Keeps the game upright and turns it back after an outside screen turned the display.</summary>
public static class ScreenOrientationService
{
    public static ScreenOrientationServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<ScreenOrientationServiceInstance>(ScreenOrientationServiceInstance.ObjectName);
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        var current = instance;
        instance = null;
        if (!current) return;
        // Unsubscribed at once: a service started again in the same frame must not share its requests.
        Tellun.ObjectExtension.Unsubscribe(current);
        Engine.Object.Destroy(current.gameObject);
    }
}
