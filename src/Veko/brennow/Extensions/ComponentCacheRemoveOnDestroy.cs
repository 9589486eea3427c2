using Engine;

namespace Brennow.Extensions;

/// <summary>Removes the registry entry named like its object, by the name the object has when destroyed.</summary>
public sealed class ComponentCacheRemoveOnDestroy : Behaviour
{
    protected override void OnDestroy() => ComponentCache.Remove(gameObject.name);
}
