/*
 * Answers a request for a player's present history with a small HTML page built as one string.
 * HandleAsync asks PageViewer who is calling, then sends either a fixed refusal page or the list
 * that Html builds from that player's ReceivedPresents. Html calls Line for each present, and Line
 * takes toy names from the master tables and other names from a fixed map. Nothing here changes
 * the player's record.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Veko.LocalServer.State;

namespace Veko.LocalServer.WebPages;

/// <summary>
/// The present history ("webview/user_inventory_history_list.do?playerid="): every present the player took
/// from the box, newest first, with what it gave, how many, when it was taken and its comment. Shown only
/// to that player (<see cref="PageViewer"/>); anyone else is refused.
/// </summary>
public static class PresentHistoryPage
{
    public const string Title = "プレゼント履歴";
    public const string Lead = "受け取ったプレゼントの履歴です。";
    public const string NoEntryText = "まだ プレゼントを受け取っていません。";
    public const string RefusedText = "この履歴は ゲームの中から ひらいてください。";

    /// <summary>
    /// Keyed by a present's Field, matched by exact case. Free and paid pkpk share one name, so the
    /// page does not tell them apart. Toys are named from the masters instead.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["take_coin"] = "ハビトコイン",
        ["take_pkpk_free"] = "ピカピカ",
        ["take_pkpk_paid"] = "ピカピカ",
        ["take_wood"] = "しっかりした木",
        ["take_cloth"] = "やわらかい布",
        ["take_stone"] = "ひんやりする石",
        ["take_gum"] = "よくのびるゴム",
        ["take_iron"] = "でこぼこな鉄",
        ["take_attraction_coin"] = "アトラクションコイン",
        ["take_attraction_ticket"] = "アトラクションチケット",
    };

    public static async Task HandleAsync(HttpContext http, ServerContext server)
    {
        var player = PageViewer.Of(http, server.Players);
        // Content type and status must be set before the first write, which sends the headers.
        http.Response.ContentType = "text/html; charset=utf-8";
        if (player is null)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            Routing.RequestLog.Note(http, "present history without the player's credentials");
            await http.Response.WriteAsync(RefusedHtml(), http.RequestAborted);
            return;
        }
        await http.Response.WriteAsync(Html(player.ReceivedPresents, server.Masters), http.RequestAborted);
    }

    private static string RefusedHtml() =>
        $"<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>{Encode(Title)}</title></head>\n<body><h1>{Encode(Title)}</h1>\n<p>{Encode(RefusedText)}</p>\n</body></html>\n";

    public static string Html(IReadOnlyList<PresentRecord> received, JsonObject masters)
    {
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>");
        html.Append(Encode(Title)).Append("</title></head>\n<body><h1>").Append(Encode(Title)).Append("</h1>\n");
        html.Append("<p>").Append(Encode(Lead)).Append("</p>\n");
        if (received.Count == 0) html.Append("<p>").Append(Encode(NoEntryText)).Append("</p>\n");
        else
        {
            html.Append("<ul>\n");
            // Nothing is sorted here: newest first holds only while presents are appended to the
            // list in the order they were taken.
            foreach (var present in received.Reverse())
                html.Append("<li>").Append(Encode(Line(present, masters))).Append("</li>\n");
            html.Append("</ul>\n");
        }
        return html.Append("</body></html>\n").ToString();
    }

    /// <summary>One row: "2026/06/01 12:00　ハビトコイン 500こ　ようこそプレゼント".</summary>
    public static string Line(PresentRecord present, JsonObject masters)
    {
        // For a toy, Value is the toy's id and not a quantity, so Value 7 looks up toy 7 and shows
        // 1こ. For other fields Value is the amount: take_coin with 1500 shows 1,500こ, and a
        // negative shows 0.
        bool toy = present.Field == "take_toy_id";
        string name = toy
            ? MasterRows.Of(masters, "toys").FirstOrDefault(t => MasterRows.Long(t, "id") == present.Value)?["name"]?.GetValue<string>() ?? "あそびどうぐ"
            : Names.GetValueOrDefault(present.Field, "");
        long amount = toy ? 1 : Math.Max(0, present.Value);
        string when = DateTimeOffset.FromUnixTimeSeconds(present.Received).ToLocalTime().ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);
        string line = string.Format(CultureInfo.InvariantCulture, "{0}　{1} {2:#,0}{3}", when, name, amount, present.Field == "take_attraction_ticket" ? "枚" : "こ");
        // The comment goes in as plain text; Html encodes the whole line once, so encoding here
        // would double it.
        return present.Comment.Length == 0 ? line : line + "　" + present.Comment;
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
