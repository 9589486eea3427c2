using Engine;

namespace Brennow.Service;

/// <summary>
/// The scene object of an app-wide service: named after the service with two underscores, kept
/// across scene loads, carrying the service's component.
/// </summary>
public static class ServiceObject
{
    public static T Create<T>(string objectName) where T : Component, new()
    {
        var go = new GameObject(objectName);
        Engine.Object.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    /// <summary>The component exists and neither it nor its object was destroyed.</summary>
    public static bool IsAlive(Component? instance) => instance && instance!.gameObject;
}
