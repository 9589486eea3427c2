/*
 * Crafts the toy whose sheet OpenSheet brings up and holds until the sheet itself switches to its
 * result.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toy-craft": the toy of the sheet crafted.</summary>
public sealed class ToyCraftShowcase : ToyShowcase
{
    public override string Name => "toy-craft";
    public override string Description => "a toy crafted from its sheet, with the craft's result";

    protected override IEnumerator WithToys(Behaviour runner)
    {
        yield return OpenSheet(runner);
        var sheet = Opened<ToyDetailModal>(Modal.ToyDetail)!;
        // The result appears in this same sheet, so the loop polls its modalType each frame
        // instead of waiting for another modal.
        sheet.Craft();
        while (sheet.modalType != ToyDetailModal.Modal.BuildResult) yield return null;
        yield return new WaitRealSeconds(0.5f);
    }
}
