/*
 * Closes the generic history list over CoinHistoryCell, the component sought on each slot.
 */
namespace Veko.UI;

public sealed class CoinHistoryListInitializer : HistoryListInitializer<CoinHistoryCell>;
