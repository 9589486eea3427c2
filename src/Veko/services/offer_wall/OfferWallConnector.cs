using Engine;
using Engine.OfferWall;

namespace Veko.Service;

/// <summary>The offer-wall service's own set-up in its scene: connects at the first frame.</summary>
public sealed class OfferWallConnector : Behaviour
{
    protected override void Start() => OfferWallSdk.Connect();
}
