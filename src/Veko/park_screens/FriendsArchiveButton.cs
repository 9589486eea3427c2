namespace Veko.UI;

/// <summary>Opens the friends archive over the current screen (the menu), so closing it returns there.</summary>
public sealed class FriendsArchiveButton : OpenButtonBase
{
    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.FriendsArchive;
}
