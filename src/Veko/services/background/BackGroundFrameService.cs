using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// The full-screen picture layer kept across scene loads: its own camera and canvas, brought in
/// front of the scene, to depth 0 or behind it over the bus; see <see cref="BackGroundFrameServiceInstance"/>.
/// </summary>
public static class BackGroundFrameService
{
    /// <summary>Set when the set-up has finished, cleared by <see cref="ShutDown"/>.</summary>
    public static bool isAliveFlag;

    public static BackGroundFrameServiceInstance? instance;

    public static void StartUp()
    {
        if (ServiceObject.IsAlive(instance)) return;
        // A frame lost with its engine (a restart without ShutDown) has not set this one up.
        isAliveFlag = false;
        instance = ServiceObject.Create<BackGroundFrameServiceInstance>(BackGroundFrameServiceInstance.ObjectName);
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        isAliveFlag = false;
        BackGroundFrameServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }
}
