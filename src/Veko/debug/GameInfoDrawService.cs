namespace Veko.Service;

/// <summary>
/// The information overlay's facade. The splash restarts it in every build; only debug builds carry
/// the overlay itself, so elsewhere both calls return at once and nothing is ever alive.
/// </summary>
public static class GameInfoDrawService
{
#if VEKO_DEBUG
    private static Gids? instance;

    public static bool isAlive => instance is not null;

    public static void StartUp()
    {
        if (instance is not null) return;
        instance = Gids.Create();
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        instance.ShutDown();
        instance = null;
    }
#else
    public static bool isAlive => false;

    public static void StartUp() { }

    public static void ShutDown() { }
#endif
}
