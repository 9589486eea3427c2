namespace Veko.UI;

/// <summary>Opens the coin shop; not while an area unlock runs.</summary>
public sealed class ShopCoinButton : SharedGuardOpenButton<ShopCoinButton>
{
    public override string path => Modal.ShopCoin;
    protected override float guardSeconds => 1f;
    protected override int sound => 3;
    protected override bool CanOpen => GameContext.CheckGamePhaseCoinPkpkPurchaseOk();
}
