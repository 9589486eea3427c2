using Engine.UI;

namespace Veko.Showcases;

/// <summary>The tile list of the flow showcase: each tile shows a friend's picture and its name from the friends table.</summary>
public sealed class ShowcaseTileList : TileListInitializer
{
    public override void SetupTile(Transform tile, object? item)
    {
        var (pictureName, name) = ((string, string))item!;
        if (tile.Find("Picture")?.GetComponent<Image>() is { } picture) picture.spriteName = pictureName;
        if (tile.Find("Name")?.GetComponent<Text>() is { } label) label.text = name;
    }
}
