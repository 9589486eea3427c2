using Engine;

namespace Veko.Serive;

/// <summary>Marks a scene object that exists only in debug builds: elsewhere it switches itself off with its children.</summary>
public sealed class ValidDebugMode : Behaviour
{
    protected override void Awake()
    {
#if !VEKO_DEBUG
        gameObject.SetActive(false);
#endif
    }
}
