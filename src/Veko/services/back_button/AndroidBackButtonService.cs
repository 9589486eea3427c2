using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// The back key (Escape on the desktop, which follows the phone's paths): one notice per press while
/// nothing that must not be interrupted runs, and a server-clock refresh on each return to the foreground.
/// </summary>
public static class AndroidBackButtonService
{
    public static AndroidBackButtonServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<AndroidBackButtonServiceInstance>(AndroidBackButtonServiceInstance.ObjectName);
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        AndroidBackButtonServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }
}
