using Engine;

namespace Veko.Attraction;

/// <summary>Component tests on scene objects.</summary>
public static class ObjectExtension
{
    public static bool HasComponent<T>(this GameObject gameObject) where T : class => gameObject.GetComponent<T>() is not null;
}
