using Engine;
using Master;

namespace Veko.Main;

/// <summary>A rest spot of the area picture ("Area/Toys/n"), holding the spot's master row.</summary>
public sealed class ToyLocation : Behaviour
{
    public AreaRestEntity? areaRestEntity;
}
