using Brennow.Service;

namespace Veko.Service;

/// <summary>The guide's speech box, a service outside the modal stack; see <see cref="NavigationModalServiceInstance"/>.</summary>
public static class NavigationModalService
{
    public static NavigationModalServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    /// <summary>The service runs and a modal is shown.</summary>
    public static bool isNavigationModalOpened => isAlive && instance!.isNavigationModalOpened;

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<NavigationModalServiceInstance>(NavigationModalServiceInstance.ObjectName);
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        NavigationModalServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }
}
