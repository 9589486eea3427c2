using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"status": the park menu's status entry opens the status sheet.</summary>
public sealed class StatusShowcase : MenuEntryShowcase
{
    public override string Name => "status";
    public override string Description => "the status sheet, opened from the park menu";

    protected override IEnumerator FromMenu(MenuModal menu) => OpenStatus(menu);
}
