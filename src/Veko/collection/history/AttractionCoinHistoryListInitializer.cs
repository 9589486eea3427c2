/*
 * Closes the generic history list over AttractionCoinHistoryCell, the component sought on each
 * slot.
 */
namespace Veko.UI;

public sealed class AttractionCoinHistoryListInitializer : HistoryListInitializer<AttractionCoinHistoryCell>;
