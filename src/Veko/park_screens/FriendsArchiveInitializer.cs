using Engine;

namespace Veko.UI;

/// <summary>Fills the archive's grid: each tile's <see cref="FriendsArchiveTile"/> takes its row.</summary>
public sealed class FriendsArchiveInitializer : TileListInitializer
{
    public override void SetupTile(Transform tile, object? item)
    {
        if (item is FriendViewOrder row) tile.GetComponent<FriendsArchiveTile>()?.Apply(row);
    }
}
