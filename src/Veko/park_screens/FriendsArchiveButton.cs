namespace Veko.UI;

/// <summary>Opens the friends archive.</summary>
public sealed class FriendsArchiveButton : OpenButtonBase
{
    public override string path => Modal.FriendsArchive;
}
