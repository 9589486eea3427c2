namespace Veko.UI;

/// <summary>The development menu's entry.</summary>
public sealed class DebugMenuButton : DebugModalButton
{
    public override string path => Modal.DebugMenu;
}
