/*
 * Opens the history of the toy on the sheet from OpenSheet, which is toy 2, the toy that the
 * seeded friends in ToyShowcase have appearances for.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toy-history": the friends that played with the toy of the sheet.</summary>
public sealed class ToyHistoryShowcase : ToyShowcase
{
    public override string Name => "toy-history";
    public override string Description => "the friends that played with a toy, from its sheet";

    protected override IEnumerator WithToys(Behaviour runner)
    {
        yield return OpenSheet(runner);
        // OpenSheet has already waited for this modal, so it can be fetched here directly.
        Opened<ToyDetailModal>(Modal.ToyDetail)!.ShowFriendHistory();
        yield return WaitOpened<ToyFriendsHistoryModal>(Modal.ToyFriendsHistory);
        yield return new WaitRealSeconds(0.5f);
    }
}
