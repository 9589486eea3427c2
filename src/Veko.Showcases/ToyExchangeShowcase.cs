/*
 * Trades toy 1 through the archive's exchange mode: TapTile opens the dialog, and the dialog then
 * turns into its own result view.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toy-exchange": a trade from the archive's exchange mode, and its result.</summary>
public sealed class ToyExchangeShowcase : ToyShowcase
{
    public override string Name => "toy-exchange";
    public override string Description => "a toy traded from the archive's exchange mode, with the trade's result";

    protected override IEnumerator WithToys(Behaviour runner)
    {
        yield return TapTile(runner, "Exchange", 1);
        yield return WaitOpened<ToyDetailExchangeModal>(Modal.ToyDetailExchange);
        // The pause lets the dialog settle before the trade is started; the loop below then waits,
        // frame by frame, for modalType to become Result.
        yield return new WaitRealSeconds(0.8f);
        var trade = Opened<ToyDetailExchangeModal>(Modal.ToyDetailExchange)!;
        trade.Exchange();
        while (trade.modalType != ToyDetailExchangeModal.Modal.Result) yield return null;
        yield return new WaitRealSeconds(0.5f);
    }
}
