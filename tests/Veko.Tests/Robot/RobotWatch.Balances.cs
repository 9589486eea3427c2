using System.Globalization;
using Engine;
using Engine.UI;
using Veko.Attraction;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// Balances everywhere: the attraction tickets each screen draws (the ticket counter's pictures, its "+N" and its
/// number; the attraction start's ticket line) once settled, and the park's counters by the text they draw, held to the server's store.
/// </summary>
internal sealed partial class RobotWatch
{
    private static (RobotCheck Check, string Name)[] BalanceLooks => [(RobotCheck.Counters, "tickets"), (RobotCheck.Counters, "drawn counters")];

    // Each ticket count drawn, by its counter or line: what it drew and the server held when either last changed, and
    // whether it was looked at since.
    private readonly Dictionary<Behaviour, (string Drawn, long Server, double Since, bool Looked)> ticketsDrawn = new();

    /// <summary>
    /// Every ticket count drawn (a counter, the attraction start's line) is the server's once it has drawn the same for a
    /// while, whatever the robot taps meanwhile: the screens that draw one are the robot's busiest.
    /// </summary>
    private void TicketFrame(double now)
    {
        if (!On(RobotCheck.Counters) || robot.World.Host.FramesRun % 10 != 1) return;
        // Nothing of it is the server's yet while an answer is out, a fault explains a lag, or the player is forgotten.
        if (requestsInFlight > 0 || robot.FaultActive || robot.AccountGone || ModalService.instance is not { triggered: false }
            || robot.World.Server.Players.Find(DataCache.UserId) is not { } stored)
        {
            ticketsDrawn.Clear();
            return;
        }
        long server = stored.AttractionTicket;
        var seen = new HashSet<Behaviour>();
        foreach (var owner in ScreenReader.All<Behaviour>())
        {
            if (owner is UserAttractionTicket counter && counter.gameObject.activeInHierarchy && TicketsDrawn(counter) is { } shown)
                SettledTickets(counter, shown.ToString(CultureInfo.InvariantCulture), server, now, seen,
                    () => shown != server ? $"the ticket counter {ScreenReader.PathOf(counter.transform)} draws {shown} tickets, the server holds {server}" : null);
            else if (owner is AttractionStartModal start && start.playText is { } line && line.gameObject.activeInHierarchy
                && start.playTextStr.Contains(AttractionStartModal.Placeholder, StringComparison.Ordinal))
            {
                string expected = start.playTextStr.Replace(AttractionStartModal.Placeholder, server.ToString(CultureInfo.InvariantCulture));
                SettledTickets(start, line.text ?? "", server, now, seen,
                    () => line.text != expected ? $"the attraction start's ticket line shows '{line.text}', the server holds {server} tickets ('{expected}')" : null);
            }
        }
        foreach (var gone in ticketsDrawn.Keys.Where(k => !seen.Contains(k)).ToList()) ticketsDrawn.Remove(gone);
    }

    private void SettledTickets(Behaviour owner, string drawn, long server, double now, HashSet<Behaviour> seen, Func<string?> wrong)
    {
        seen.Add(owner);
        if (!ticketsDrawn.TryGetValue(owner, out var last) || last.Drawn != drawn || last.Server != server)
        {
            ticketsDrawn[owner] = (drawn, server, now, false);
            return;
        }
        if (last.Looked || now - last.Since < CountersSettleSeconds) return;
        ticketsDrawn[owner] = last with { Looked = true };
        Look("tickets");
        if (wrong() is { } what) throw robot.Fail(what);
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
