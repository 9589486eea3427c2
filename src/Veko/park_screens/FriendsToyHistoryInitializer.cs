using Engine;
using Engine.UI;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>One row of a friend's toy history: alternating background, "rank位:toy name" and the count; a tap opens the toy's sheet.</summary>
public sealed class FriendsToyHistoryInitializer : ListInitializer
{
    /// <summary>The two row backgrounds, alternating from the first.</summary>
    public string[] bgSprites = [];

    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not UserFriendToy toy) return;
        if (cell.Find("Image")?.GetComponent<Image>() is { } bg && bgSprites.Length > 0) bg.spriteName = bgSprites[index % bgSprites.Length];
        if (cell.Find("Text")?.GetComponent<Text>() is { } name) name.text = toy.rank + "位:" + (Toy.GetById(toy.toy_id)?.name ?? "");
        if (cell.Find("Count")?.GetComponent<Text>() is { } count) count.text = toy.total_appeared + "回";
        if (cell.GetComponent<ToyDetailButton>() is { } sheet) sheet.toyId = toy.toy_id;
    }
}
