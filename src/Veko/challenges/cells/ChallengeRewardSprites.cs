using Engine.UI;
using Master;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>The reward pictures a challenge cell carries, and the painting of its one reward.</summary>
public readonly record struct ChallengeRewardSprites(string? coin, string? pkpk, string?[]? materials, string? attractionCoin, string? attractionTicket)
{
    public static readonly ColorF Gray = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Opaque white, or gray for an achieved row.</summary>
    public static ColorF Tint(bool complete) => complete ? Gray : ColorF.White;

    public string? SpriteOf(ChallengeReward reward) => reward.kind switch
    {
        ChallengeReward.Kind.Pkpk => pkpk,
        ChallengeReward.Kind.Coin => coin,
        ChallengeReward.Kind.Material => (materials ?? []).ElementAtOrDefault(reward.material),
        ChallengeReward.Kind.AttractionCoin => attractionCoin,
        ChallengeReward.Kind.AttractionTicket => attractionTicket,
        _ => null,
    };

    /// <summary>
    /// Paints the reward: a toy loads its icon into <paramref name="async"/> (fading from clear white
    /// to the tint) with <paramref name="image"/> hidden; anything else takes its sprite and the tint on
    /// <paramref name="image"/>. The amount goes on <paramref name="text"/> as a plain number.
    /// </summary>
    public void Paint(ChallengeListViewOrder row, ChallengeReward reward, Image? image, ImageAsync? async, Text? text)
    {
        var tint = Tint(row.complete);
        if (reward.kind == ChallengeReward.Kind.Toy)
        {
            image?.gameObject.SetActive(false);
            if (async)
            {
                async!.gameObject.SetActive(true);
                if (Toy.GetById(row.toyId) is { } toy)
                {
                    var icon = toy.GetIconAssetInfo();
                    async.LoadAsync(icon[0], icon[1], new ColorF(1, 1, 1, 0), tint);
                }
            }
        }
        else if (image)
        {
            async?.gameObject.SetActive(false);
            image!.gameObject.SetActive(true);
            image.spriteName = SpriteOf(reward);
            image.color = tint;
        }
        if (text)
        {
            text!.text = reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.gameObject.SetActive(true);
        }
    }
}
