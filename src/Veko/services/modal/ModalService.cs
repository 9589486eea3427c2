using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// The stack of open modals of the current scene, driven by the modal request topics; see
/// <see cref="ModalServiceInstance"/> for what each request does.
/// </summary>
public static class ModalService
{
    public static ModalServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ModalServiceInstance.Create();
        instance.StartUp();
    }

    /// <summary>Stops the service; open modal objects belong to their scene and stay.</summary>
    public static void ShutDown()
    {
        if (instance is null) return;
        ModalServiceInstance current = instance;
        instance = null;
        GameContext.modalStack?.Clear();
        if (current) current.ShutDown();
    }
}
