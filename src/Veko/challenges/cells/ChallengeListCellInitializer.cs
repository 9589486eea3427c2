/*
 * Fills list cells by looking up their parts by child name, so renaming a child in the template
 * silently drops that part. SetupCell passes rows of the expected type to Fill, which a subclass
 * can override to add its own parts before or after the common ones. Update runs down buttonTimer,
 * which subclasses use to guard their buttons.
 */
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// The fill of a tab-2, 3 or 4 cell: its title (with the optional second line), badges,
/// conversation-reward mark and one reward icon (premium currency, coins or a material).
/// </summary>
public abstract class ChallengeListCellInitializer : ListInitializer
{
    public string? coinSprite, pkpkSprite;
    public string?[] materialSprite = new string?[5];
    public float buttonTimer;

    public override bool IsHorizontal => false;

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is ChallengeListViewOrder row) Fill(cell, row);
    }

    protected virtual void Fill(Transform cell, ChallengeListViewOrder row)
    {
        // A row with a subtitle uses the "TextBestFit" label and its child, any other the "Text"
        // label. Both are switched each time, so a reused cell does not show two titles.
        bool second = !string.IsNullOrEmpty(row.subTitle);
        var plain = cell.Find("Text");
        var bestFit = cell.Find("TextBestFit");
        if (second)
        {
            SetText(bestFit, row.text);
            SetText(bestFit?.Find("SubTitle"), row.subTitle);
        }
        else SetText(plain, row.text);
        plain?.gameObject.SetActive(!second);
        bestFit?.gameObject.SetActive(second);
        cell.Find("Complete")?.gameObject.SetActive(row.complete);
        cell.Find("New")?.gameObject.SetActive(row.newable && !row.complete);
        cell.gameObject.SetActive(true);

        var tint = ChallengeRewardSprites.Tint(row.complete);
        if (cell.Find("Reward/Wumotalk") is { } talk)
        {
            talk.gameObject.SetActive(row.friend_talk_id > 0);
            if (row.friend_talk_id > 0 && talk.Find("Image")?.GetComponent<Image>() is { } mark) mark.color = tint;
        }
        if (cell.Find("Reward/Item") is not { } item) return;
        // A row whose reward is none of these keeps the item as the template has it.
        if (ChallengeReward.First(row, ChallengeReward.ListOrder) is not { } reward) return;
        // ListOrder yields no attraction rewards, so their two sprites can be null. With no
        // currency or coins and 5 stone, the reward is Material with index 2, which shows
        // materialSprite[2] and the amount 5.
        var sprites = new ChallengeRewardSprites(coinSprite, pkpkSprite, materialSprite, null, null);
        if (item.Find("Image")?.GetComponent<Image>() is { } image)
        {
            image.spriteName = sprites.SpriteOf(reward);
            image.color = tint;
        }
        SetText(item.Find("Text"), reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        item.gameObject.SetActive(true);
    }

    private static void SetText(Transform? t, string? text)
    {
        // A missing child or label is skipped, and a null text clears the label.
        if (t?.GetComponent<Text>() is { } label) label.text = text ?? "";
    }
}
