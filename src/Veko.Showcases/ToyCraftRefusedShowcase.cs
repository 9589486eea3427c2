namespace Veko.Showcases;

/// <summary>"toy-craft-refused": the materials spent elsewhere after the sheet opened, so the server refuses the craft.</summary>
public sealed class ToyCraftRefusedShowcase : ToyShowcase
{
    public override string Name => "toy-craft-refused";
    public override string Description => "a craft the server refuses (its materials gone meanwhile): its message, no result";

    protected override IEnumerator WithToys(Behaviour runner)
    {
        // From the archive's craft mode: the message stands over the sheet, and the archive stays.
        yield return OpenSheet(runner);
        var sheet = Opened<ToyDetailModal>(Modal.ToyDetail)!;
        yield return new WaitRealSeconds(0.6f);
        Seed(new PlayerSeed().Materials(0, 0, 0, 0, 0));
        sheet.Craft();
        yield return WaitOpened<CommonMessageModal>(Modal.CommonMessage);
        yield return new WaitRealSeconds(0.5f);
    }
}
