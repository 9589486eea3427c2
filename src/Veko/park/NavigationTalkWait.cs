using System.Collections;
using Veko.Service;

namespace Veko.Main;

/// <summary>
/// Asking for the guide's talk and waiting for it to close. The guide drops a request while another
/// talk shows, and a dropped request sends no notice: waiting for one would hold the waiter for ever,
/// and with it taps, leave checks and polling. An accepted talk is waited for as long as it lasts.
/// </summary>
public static class NavigationTalkWait
{
    /// <summary>Publishes the request; true when the guide took it (its box shows now, or it has already closed).</summary>
    public static bool Accepted(Action request, Func<bool> closed)
    {
        // The guide starts a taken request at once, so its box counts as shown when the publish returns.
        bool busy = NavigationModalService.isNavigationModalOpened;
        request();
        return closed() || (!busy && NavigationModalService.isNavigationModalOpened);
    }

    public static IEnumerator Until(Func<bool> closed)
    {
        while (!closed()) yield return null;
    }
}
