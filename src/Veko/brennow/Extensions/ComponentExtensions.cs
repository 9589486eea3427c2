using Engine;

namespace Brennow.Extensions;

/// <summary>Registration of components in <see cref="ComponentCache"/> under their object's name.</summary>
public static class ComponentExtensions
{
    public static void ToCache(this Component component) => ComponentCache.Set(component.gameObject.name, component);

    /// <summary>Registers the component until its object is destroyed.</summary>
    public static void ToCacheUntilOnDestroy(this Component component)
    {
        component.ToCache();
        component.gameObject.AddComponent<ComponentCacheRemoveOnDestroy>();
    }
}
