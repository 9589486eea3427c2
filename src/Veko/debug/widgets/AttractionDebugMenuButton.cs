using Veko.UI;

namespace Veko.Attraction;

/// <summary>Opens the mini-game's debug menu over the run.</summary>
public sealed class AttractionDebugMenuButton : DebugModalButton
{
    public override string path => Modal.AttractionDebugMenu;
}
