namespace Veko.UI;

/// <summary>Opens the toy archive in its Catalog mode.</summary>
public sealed class ToyArchiveButton : OpenButtonBase
{
    public override string path => Modal.ToyArchive;
}
