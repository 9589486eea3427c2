using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Presents;

/// <summary>The name a present is shown with, in the box's rows (yellow amount) and in the one-present notice (red).</summary>
public sealed class PresentPictureTests
{
    private static readonly PresentPicture Sprites = new("coin", "pkpk", "acoin", "aticket", ["wood", "cloth", "stone", "gum", "iron"]);

    private static UserPresent Present(string key, long value) =>
        new(new Dictionary<string, object?> { ["id"] = 1L, ["created"] = 0L, [key] = value });

    [Theory]
    [InlineData("take_coin", 12345L, "<color=#fff552>", "ハビトコイン <color=#fff552>12,345こ</color>", "coin")]
    [InlineData("take_attraction_ticket", 3L, "<color=#f53f00>", "アトラクションチケット <color=#f53f00>3枚</color>", "aticket")]
    [InlineData("take_stone", 2L, "<color=#fff552>", "ひんやりする石 <color=#fff552>2こ</color>", "stone")]
    [InlineData("take_pkpk", 50L, "<color=#f53f00>", "ピカピカ <color=#f53f00>50こ</color>", "pkpk")]
    // A toy the table lacks: the kind's name, no picture.
    [InlineData("take_toy_id", 99999L, "<color=#fff552>", "あそびどうぐ", null)]
    public void A_present_shows_its_kind_and_amount_or_its_toy(string key, long value, string color, string name, string? sprite)
    {
        var present = Present(key, value);
        Assert.Equal(name, Sprites.Show(null, present, color));
        Assert.Equal(sprite, Sprites.SpriteOf(present));
    }
}
