/*
 * Lays out the farewell notice for a GoingAwayFriend: who left, which materials, and how much pkpk
 * and coin. Setup first writes the counts and hides what is zero, then centres the items in their
 * rows, and last calls FitToContent to shrink the names' plate and stack the panel. That order
 * matters, because centring and stacking depend on what is visible by then.
 */
using System.Globalization;
using Engine.UI;
using Master;
using Veko.Service.API.Model;
using static Veko.UI.ToySheetParts;

namespace Veko.UI;

/// <summary>The notice of friends that went away and what they left behind (granted by the presentation afterwards).</summary>
public sealed class GoingAwayFriendModal : FadeModalBase
{
    private const float MaterialStep = 116, CoinStep = 280;
    private const float NamesPadding = 28, RowGap = 20, PanelMargin = 24;

    public Text? textFriendsName;

    public override void Setup(object? data)
    {
        if (data is not GoingAwayFriend gone) return;
        // An id that no longer resolves to a friend gives null, which OfType drops, so it leaves
        // no blank line among the names.
        if (textFriendsName)
            textFriendsName!.text = string.Join("\n", gone.friends.Select(id => Friend.GetById(id)?.name).OfType<string>());
        long materials = 0;
        for (int i = 0; i < 5; i++)
        {
            // A list shorter than five yields 0 for the missing places, which hides their items
            // instead of throwing.
            long amount = gone.takeMaterial.ElementAtOrDefault(i);
            materials += amount;
            string item = string.Format(CultureInfo.InvariantCulture, "Panel/Materials/Item{0}", i);
            Show(transform, item, amount > 0);
            SetText(transform, item + "/Count", FriendNotice.Pieces(amount));
        }
        Show(transform, "Panel/Materials", materials != 0);
        if (transform.Find("Panel/Materials") is { } row) Center(row, MaterialStep);
        if (gone.takePkpk + gone.takeCoin == 0) Show(transform, "Panel/PkpkCoin", false);
        else
        {
            Show(transform, "Panel/PkpkCoin/Pkpk", gone.takePkpk > 0);
            SetText(transform, "Panel/PkpkCoin/Pkpk/Count", FriendNotice.Pieces(gone.takePkpk));
            Show(transform, "Panel/PkpkCoin/Coin", gone.takeCoin > 0);
            SetText(transform, "Panel/PkpkCoin/Coin/Count", FriendNotice.Pieces(gone.takeCoin));
            if (transform.Find("Panel/PkpkCoin") is { } coins) Center(coins, CoinStep);
        }
        FitToContent();
    }

    /// <summary>The names' plate holds its names, not the room of a picture, and the rows close up over what is hidden.</summary>
    private void FitToContent()
    {
        if (transform.Find("Panel") is not RectTransform panel) return;
        if (panel.Find("Names") is RectTransform plate && textFriendsName?.transform is RectTransform text)
        {
            // The plate only ever shrinks: with a plate 200 high and text preferring 60, 60 + 2 *
            // 28 gives 116, and the text box gets 116 - 28 = 88; text preferring 180 would need
            // 236 and stays at 200.
            float height = Math.Min(plate.size.Y, textFriendsName.preferredHeight + 2 * NamesPadding);
            plate.sizeDelta = plate.sizeDelta with { Y = height };
            text.sizeDelta = text.sizeDelta with { Y = height - NamesPadding };
        }
        Stack(panel, ["Title", "Names", "Message", "Materials", "PkpkCoin", "CloseButton"], RowGap, PanelMargin);
    }
}
