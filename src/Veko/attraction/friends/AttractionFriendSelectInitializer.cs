using Engine;
using Veko.UI;

namespace Veko.Attraction;

/// <summary>The friend selection's list: three friend tiles a row.</summary>
public sealed class AttractionFriendSelectInitializer : TileListInitializer
{
    public override void SetupTile(Transform tile, object? item)
    {
        if (item is FriendViewOrder row && tile.GetComponent<AttractionFriendSelectTile>() is { } view) view.Apply(row);
    }
}
