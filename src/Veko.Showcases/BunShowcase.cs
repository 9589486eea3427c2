using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"bun": a bun given in the park; friends come as the server decides.</summary>
public sealed class BunShowcase : BunParkShowcase
{
    public override string Name => "bun";
    public override string Description => "a bun given in the park (free, or paid in pkpk while the free one rests); friends come as the server decides";

    protected override IEnumerator InPark(Behaviour runner)
    {
        GiveBun(runner);
        yield break;
    }
}
