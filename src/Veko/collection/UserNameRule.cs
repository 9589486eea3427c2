using System.Globalization;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The naming screens' shared validity test and request.</summary>
public static class UserNameRule
{
    /// <summary>Not blank once trimmed, and every UTF-16 unit a text element of its own (no surrogate pairs, no combining marks).</summary>
    public static bool IsEnableInputValue(string? name)
    {
        var trimmed = (name ?? "").Trim();
        return trimmed.Length > 0 && new StringInfo(trimmed).LengthInTextElements == trimmed.Length;
    }

    /// <summary>
    /// Sends the name as typed; once the returned record carries it, announces it and closes the naming screen
    /// <paramref name="screen"/>, if it is still the top one: a player who closed it while the answer was out may
    /// have opened another screen since, which the answer leaves alone. A refused name leaves the screen open (the
    /// server's message shows over it). <paramref name="answered"/> is told first, whatever the answer.
    /// </summary>
    public static void Send(string screen, string name, Action? refused = null, Action? answered = null) =>
        ApiUtil.Request<UserNameChange>(new Dictionary<string, object?> { ["name"] = name, ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            answered?.Invoke();
            var stored = DataCache.User?.name ?? "";
            if (stored != name)
            {
                refused?.Invoke();
                return;
            }
            Publisher.Publish(UserStatusModal.NameChanged, stored);
            if (GameContext.GetModalStackPeek() == screen) Publisher.Publish(Service.Topic.Modal.Request.Close);
        });
}
