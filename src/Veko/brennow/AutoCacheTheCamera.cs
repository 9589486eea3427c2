using Brennow.Extensions;
using Engine;
using Engine.Rendering;

namespace Brennow;

/// <summary>Registers the camera of its object in <see cref="ComponentCache"/> while the object lives.</summary>
public sealed class AutoCacheTheCamera : Behaviour
{
    protected override void Awake()
    {
        var camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"'{gameObject.name}' has no camera to register");
        camera.ToCacheUntilOnDestroy();
    }
}
