using Brennow.Service;

namespace Veko.Service;

/// <summary>The offer wall as screens drive it ("Tapjoy.Request.Setup", "Tapjoy.Request.StartOfferWall"); runs only while the server offers it.</summary>
public static class TapjoyOfferWallService
{
    public static TapjoyOfferWallServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (!GameContext.offerWallOn || isAlive) return;
        instance = ServiceObject.Create<TapjoyOfferWallServiceInstance>(TapjoyOfferWallServiceInstance.ObjectName);
        instance.StartUp();
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        TapjoyOfferWallServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }
}
