/*
 * Closes the generic history list over PkpkHistoryCell, the component sought on each slot.
 */
namespace Veko.UI;

public sealed class PkpkHistoryListInitializer : HistoryListInitializer<PkpkHistoryCell>;
