using System.Text.RegularExpressions;

namespace Veko;

/// <summary>
/// Where <see cref="GameContext.SendClientReport"/> hands its reports. The request service installs
/// the sender (a "api/client_report" request) when it starts; until a sender exists, reports are kept
/// here (the most recent <see cref="MaxUnsent"/>). The credentials in use are blanked out of each.
/// </summary>
public static partial class ClientReportHook
{
    public const int MaxTitleLength = 200;
    public const int MaxMessageLength = 2000;
    public const int MaxUnsent = 50;
    public const string Redacted = "****";

    private static readonly Queue<Dictionary<string, object?>> unsent = new();

    /// <summary>
    /// Sends one report's fields (playerid, title, message) to the server; false when it cannot send
    /// now, and the report is kept until a later report finds the sender ready.
    /// </summary>
    public static Func<Dictionary<string, object?>, bool>? Sender { get; set; }

    /// <summary>Reports made while no sender was installed, oldest first.</summary>
    public static IReadOnlyCollection<Dictionary<string, object?>> Unsent => unsent;

    public static void ClearUnsent() => unsent.Clear();

    internal static void Send(long playerid, string? title, string? message)
    {
        var fields = new Dictionary<string, object?>
        {
            ["playerid"] = playerid,
            ["title"] = " " + Cap(Clean(title), MaxTitleLength),
            ["message"] = Cap(Clean(message), MaxMessageLength),
        };
        var sender = Sender;
        if (sender is not null)
        {
            // Older reports go first, so the server sees them in the order they were made.
            while (unsent.Count > 0 && sender(unsent.Peek()))
                unsent.Dequeue();
            if (unsent.Count == 0 && sender(fields))
                return;
        }
        if (unsent.Count == MaxUnsent)
            unsent.Dequeue();
        unsent.Enqueue(fields);
    }

    /// <summary>The text with every credential blanked out, as reports carry it (for screens that show a fault).</summary>
    public static string Redact(string? text) => Clean(text);

    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        foreach (var secret in Veko.Service.API.DataCache.CredentialValues())
        {
            if (!string.IsNullOrEmpty(secret))
                text = text.Replace(secret, Redacted, StringComparison.Ordinal);
        }
        return CredentialMember().Replace(text, m => m.Groups["head"].Value + Redacted);
    }

    private static string Cap(string text, int length) => text.Length <= length ? text : text[..length];

    // A credential named in the text ("token":"...", session_token=..., password: ...) keeps its name, not its value.
    [GeneratedRegex("""(?<head>"?\b(?:token|session_token|device_token|firebase_token|device_change_pw|password)\b"?\s*[:=]\s*)(?:"(?:[^"\\]|\\.)*"|[^\s,;&}\]]+)""", RegexOptions.IgnoreCase)]
    private static partial Regex CredentialMember();
}
