/*
 * Paints a present into a list row. Apply stores the present and calls Repaint, which can also be
 * called alone to draw the stored one again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>One row of the present box: picture, name and amount, comment, arrival time and its receive button.</summary>
public sealed class PresentListCell : Behaviour
{
    public UserPresent? data;
    public ImageAsync? loader;
    public string? coinSprite, pkpkSprite, attractionCoinSprite, attractionTicketSprite;
    public string?[] materialSprites = new string?[5];
    public Text? nameText, commentText, receiveDateText;
    public PresentReceiveOneButton? receiveButton;

    public void Apply(UserPresent present)
    {
        data = present;
        Repaint();
    }

    public void Repaint()
    {
        // Before the first Apply there is nothing to draw, so an early call is harmless.
        if (data is null) return;
        var picture = new PresentPicture(coinSprite, pkpkSprite, attractionCoinSprite, attractionTicketSprite, materialSprites);
        // Show is given the image loader and also returns the text for the name line.
        string name = picture.Show(loader, data, CommonString.Yellow);
        if (nameText) nameText!.text = name;
        if (commentText) commentText!.text = data.comment ?? "";
        if (receiveDateText) receiveDateText!.text = data.created.ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);
        // The button must follow the row's current present, or a cell used again would still hold
        // the previous one.
        if (receiveButton) receiveButton!.presentData = data;
    }
}
