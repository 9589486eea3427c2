using Engine;
using Tellun;

namespace Veko.UI;

/// <summary>Stands in for the park's controller until it exists: takes the loading frame away so the scene shows.</summary>
public sealed class MainSceneStandIn : Behaviour
{
    protected override void Start() => this.Publish("BackGroundFrame.Request.DepthBack");
}
