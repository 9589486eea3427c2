namespace Veko.UI;

/// <summary>
/// Which panel of a shop shows, in the shared base's terms: none while the offers load, the offers,
/// the confirmation, the result. Each shop names these in its own <c>PanelStatus</c>.
/// </summary>
public enum ShopStage
{
    Loading = 0,
    List = 1,
    Confirm = 2,
    Result = 3,
}
