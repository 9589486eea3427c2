using System.Globalization;
using Engine;
using Engine.UI;

namespace Veko.Main;

/// <summary>The small pop-up of one reward: its icon and its count.</summary>
public sealed class FriendsRewardView : Behaviour
{
    public Image? rewardImage;
    public Text? rewardCount;
    public string pkpkSprite = "icon_pkpk";
    public string coinSprite = "icon_coin";
    /// <summary>Wood, cloth, stone, gum and iron.</summary>
    public List<string> materialSprites = ["icon_wood", "icon_cloth", "icon_stone", "icon_gum", "icon_iron"];

    public void DrawPkpk(long amount) => Draw(pkpkSprite, amount);

    public void DrawCoin(long amount) => Draw(coinSprite, amount);

    /// <param name="materialNo">0 wood, 1 cloth, 2 stone, 3 gum, 4 iron.</param>
    public void DrawMaterial(int materialNo, long amount)
    {
        if (materialNo < 0 || materialNo >= materialSprites.Count) return;
        Draw(materialSprites[materialNo], amount);
    }

    private void Draw(string sprite, long amount)
    {
        if (rewardImage)
        {
            rewardImage!.sprite = null;
            rewardImage.spriteName = sprite;
        }
        if (rewardCount) rewardCount!.text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
