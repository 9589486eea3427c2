/*
 * Shows the archive as it opens, with no tile tapped; seeding and the final report come from
 * ToyShowcase.Run.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toys": the toy archive.</summary>
public sealed class ToysShowcase : ToyShowcase
{
    public override string Name => "toys";
    public override string Description => "the toy archive over a few toys and materials given";

    protected override IEnumerator WithToys(Behaviour runner) => OpenArchive(runner);
}
