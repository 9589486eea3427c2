using Engine.SceneManagement;

namespace Brennow.Service;

/// <summary>Performs every scene change of the game on request over the bus.</summary>
public static class SceneService
{
    public static SceneServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = SceneServiceInstance.Create();
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        SceneServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }

    /// <summary>A change, add or delete is in progress.</summary>
    public static bool isRunning => isAlive && instance!.isRunning;

    /// <summary>The engine's active scene (whether or not the service is alive).</summary>
    public static string nowScene => SceneManager.GetActiveScene().name;

    /// <summary>The scene active when the latest change began; empty when not alive.</summary>
    public static string prevScene => isAlive ? instance!.prevScene ?? "" : "";
}
