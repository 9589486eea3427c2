/*
 * Holds the single live reminder component, creating it on StartUp and letting go of it on
 * ShutDown.
 */
using Brennow.Service;

namespace Veko.Service;

/// <summary>Keeps one bun reminder per colour scheduled with the operating system.</summary>
public static class LocalPushNotificationService
{
    public static LocalPushNotificationServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<LocalPushNotificationServiceInstance>(LocalPushNotificationServiceInstance.ObjectName);
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        var current = instance;
        // Cleared first, so the component is no longer the registered instance while it shuts
        // down.
        instance = null;
        if (current) current.ShutDown();
    }
}
