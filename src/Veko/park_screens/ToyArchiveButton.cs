namespace Veko.UI;

/// <summary>Opens the toy archive in its Catalog mode over the current screen (the menu), so closing it returns there.</summary>
public sealed class ToyArchiveButton : OpenButtonBase
{
    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.ToyArchive;
}
