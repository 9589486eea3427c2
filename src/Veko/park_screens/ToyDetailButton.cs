namespace Veko.UI;

/// <summary>Opens the sheet of one toy over the screen, with the archive row of the player's holding of it.</summary>
public sealed class ToyDetailButton : OpenButtonBase
{
    public long toyId;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.ToyDetail;

    // The sheet has nothing to show without a row: the button hands it the toy's archive row.
    public override object? data => ToyArchiveRows.ArchiveRow(toyId);
}
