using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"robots": the park with the ball before any bun, the guide robots standing at home to be tapped.</summary>
public sealed class RobotsShowcase : BunParkShowcase
{
    public override string Name => "robots";
    public override string Description => "the park before any bun, the guide robots standing at home to be tapped";

    protected override IEnumerator InPark(Behaviour runner)
    {
        Shown("guide robots standing");
        yield break;
    }
}
