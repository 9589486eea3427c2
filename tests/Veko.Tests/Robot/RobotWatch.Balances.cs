using System.Globalization;
using Engine;
using Engine.UI;
using Veko.Attraction;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// Balances everywhere: the attraction tickets each screen draws (the ticket counter's pictures, its "+N" and its
/// number; the attraction start's ticket line), and the park's counters by the text they draw, held to the server's store.
/// </summary>
internal sealed partial class RobotWatch
{
    private static (RobotCheck Check, string Name)[] BalanceLooks => [(RobotCheck.Counters, "tickets"), (RobotCheck.Counters, "drawn counters")];

    /// <summary>Once a screen has been quiet a while: every ticket count drawn is the server's.</summary>
    private void CheckDrawnTickets(PlayerRecord stored)
    {
        long server = stored.AttractionTicket;
        foreach (var counter in ScreenReader.All<UserAttractionTicket>())
        {
            if (!counter.gameObject.activeInHierarchy || TicketsDrawn(counter) is not { } shown) continue;
            Look("tickets");
            if (shown != server)
                throw robot.Fail($"the ticket counter {ScreenReader.PathOf(counter.transform)} draws {shown} tickets, the server holds {server}");
        }
        foreach (var start in ScreenReader.All<AttractionStartModal>())
        {
            if (start.playText is not { } line || !line.gameObject.activeInHierarchy || !start.playTextStr.Contains(AttractionStartModal.Placeholder, StringComparison.Ordinal)) continue;
            Look("tickets");
            string expected = start.playTextStr.Replace(AttractionStartModal.Placeholder, server.ToString(CultureInfo.InvariantCulture));
            if (line.text != expected)
                throw robot.Fail($"the attraction start's ticket line shows '{line.text}', the server holds {server} tickets ('{expected}')");
        }
    }

    /// <summary>The count a ticket counter draws: one picture per ticket up to three, "+N" beyond, a number from its large form on.</summary>
    private static long? TicketsDrawn(UserAttractionTicket counter)
    {
        if (counter.overObj is { activeSelf: true })
            return counter.overTicketNumber?.text is { } number && long.TryParse(new string(number.Where(char.IsAsciiDigit).ToArray()), out long n) ? n : null;
        if (counter.underObj is not { activeSelf: true }) return null;
        int pictures = Array.FindIndex(counter.underTicket0123Obj, o => o is { activeSelf: true });
        if (pictures < 0) return null;
        if (pictures < 3 || counter.underPlus1to99Obj is not { activeSelf: true }) return pictures;
        return counter.underPlus1to99Obj.GetComponentInChildren<Text>(true)?.text is { } plus && long.TryParse(plus.TrimStart('+'), out long more) ? 3 + more : null;
    }

    /// <summary>In the quiet park: each counter's drawn number is the server's balance (a display cap of nines aside).</summary>
    private void CheckDrawnCounters(PlayerRecord stored)
    {
        foreach (var counter in ScreenReader.All<VekoItemCounter>())
        {
            if (counter.itemCounterType == VekoItemCounter.ItemCounterType.Other || !counter.gameObject.activeInHierarchy
                || counter.currentValueLabel is not { } label || !label.gameObject.activeInHierarchy || DrawnValue(counter) is not { } shown) continue;
            Look("drawn counters");
            long server = StoredValue(stored, counter.itemCounterType);
            string digits = shown.ToString(CultureInfo.InvariantCulture);
            if (shown != server && !(shown < server && digits.All(d => d == '9')))
                throw robot.Fail($"the {counter.itemCounterType} counter {ScreenReader.PathOf(counter.transform)} draws '{label.text}', the server holds {server}");
        }
    }
}
