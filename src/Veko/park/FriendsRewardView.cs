using System.Globalization;
using Engine;
using Engine.UI;

namespace Veko.Main;

/// <summary>A small pop-up of one reward: its icon and its count.</summary>
public sealed class FriendsRewardView : Behaviour
{
    public Image? rewardImage;
    public Text? rewardCount;
    public string? pkpkSprite, coinSprite;
    /// <summary>Wood, cloth, stone, gum, iron.</summary>
    public List<string> materialSprites = new();

    public void DrawPkpk(long amount) => Draw(pkpkSprite, amount);

    public void DrawCoin(long amount) => Draw(coinSprite, amount);

    public void DrawMaterial(int materialNo, long amount) => Draw(materialSprites.ElementAtOrDefault(materialNo), amount);

    private void Draw(string? sprite, long amount)
    {
        if (rewardImage && sprite is not null)
        {
            rewardImage!.spriteName = sprite;
            rewardImage.sprite = null;
        }
        if (rewardCount) rewardCount!.text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
