using System.Collections;
using Engine;

namespace Veko.UI;

/// <summary>What the printer screen asks of the currency counters, which are not on the screen yet. The composition root installs it.</summary>
public static class PrinterNeighbours
{
    /// <summary>Waits until the screen's premium-currency label has refreshed from the server.</summary>
    public static readonly Seam<Func<Behaviour, IEnumerator>> awaitPremiumCurrencyLabel = new("PrinterNeighbours.awaitPremiumCurrencyLabel");
}
