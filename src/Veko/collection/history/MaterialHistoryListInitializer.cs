/*
 * Closes the generic history list over MaterialHistoryCell, the component sought on each slot.
 */
namespace Veko.UI;

public sealed class MaterialHistoryListInitializer : HistoryListInitializer<MaterialHistoryCell>;
