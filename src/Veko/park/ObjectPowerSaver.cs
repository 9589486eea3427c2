using Engine;

namespace Veko.Main;

/// <summary>Marks an object of the area picture; it carries no behaviour.</summary>
public sealed class ObjectPowerSaver : Behaviour
{
}
