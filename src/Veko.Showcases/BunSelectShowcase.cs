using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"bun-select": the park with the ball, and the bun button tapped: the bun selection opens over it.</summary>
public sealed class BunSelectShowcase : BunParkShowcase
{
    public override string Name => "bun-select";
    public override string Description => "the bun button tapped in the park: the bun selection opens over it";

    protected override IEnumerator InPark(Behaviour runner)
    {
        yield return TapBunButtonUntil(() => GameContext.GetModalStackPeek() == Modal.TavomanSelect && !ModalService.instance!.triggered);
        Shown("bun-select shown");
    }
}
