using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toy-sheet": a toy's sheet from the craft mode.</summary>
public sealed class ToySheetShowcase : ToyShowcase
{
    public override string Name => "toy-sheet";
    public override string Description => "a toy's sheet, opened from the archive's craft mode";

    protected override IEnumerator WithToys(Behaviour runner) => OpenSheet(runner);
}
