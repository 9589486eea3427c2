/*
 * Gives the inherited open button its target modal, a guard of one second and its sound number.
 */
namespace Veko.UI;

/// <summary>Opens the attraction-ticket shop.</summary>
public sealed class ShopAttractionTicketButton : SharedGuardOpenButton<ShopAttractionTicketButton>
{
    public override string path => Modal.ShopAttractionTicket;
    protected override float guardSeconds => 1f;
    protected override int sound => 3;
}
