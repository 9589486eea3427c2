using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Veko.LocalServer.Attraction;
using Veko.LocalServer.State;

namespace Veko.LocalServer.WebPages;

/// <summary>
/// The page of one attraction ranking ("webview/attraction_ranking.do/{id}?playerid="): its name and period,
/// every entry this server keeps (place, score, friend) with the asking player's own row marked (only for the
/// player's own credentials, <see cref="PageViewer"/>), then the explanation. The period is written in the
/// asking player's clock (<see cref="PageClock"/>).
/// </summary>
public static class RankingPage
{
    public const string Title = "アトラクションランキング";
    public const string OwnMark = "（あなた）";
    public const string NoEntryText = "まだ だれも このランキングの記録を出していません。";

    public static readonly IReadOnlyList<string> Explanation =
    [
        "開催中のランキングの期間に出した いちばん高いスコアが、あなたの記録になります。",
        "記録は、そのスコアを出したときのフレンズと いっしょに のこります。",
        "ランキングの順位は、期間中のスコアの高い順です。期間が終わると、つぎのランキングがはじまります。",
    ];

    public static async Task HandleAsync(HttpContext http, string id, ServerContext server)
    {
        var ranking = long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long rankingId)
            ? MasterRows.Of(server.Masters, "attraction_rankings").FirstOrDefault(r => MasterRows.Long(r, "id") == rankingId)
            : null;
        if (ranking is null)
        {
            // No such ranking: the rankings' explanation alone.
            await WebPageCatalogue.HandleAsync(http, "attraction_ranking.do");
            return;
        }
        // Only marks a row: the page shows nothing that is not shown to everyone.
        long viewer = PageViewer.Of(http, server.Players)?.PlayerId ?? 0;
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync(Html(ranking, new RankingBoard(server.Players).Rows(rankingId), viewer, server.Masters, PageClock.Of(http)), http.RequestAborted);
    }

    public static string Html(JsonObject ranking, IReadOnlyList<RankingBoard.Row> rows, long viewer, JsonObject masters, TimeZoneInfo clock)
    {
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>");
        html.Append(Encode(Title)).Append("</title></head>\n<body><h1>").Append(Encode(Title)).Append("</h1>\n");
        html.Append("<h2>").Append(Encode((string?)ranking["name"] ?? "")).Append("</h2>\n");
        html.Append("<p>").Append(Encode("期間：" + Term(ranking, clock))).Append("</p>\n");
        if (rows.Count == 0) html.Append("<p>").Append(Encode(NoEntryText)).Append("</p>\n");
        else
        {
            html.Append("<ol>\n");
            foreach (var row in rows)
                html.Append(row.PlayerId == viewer ? "<li class=\"own\">" : "<li>").Append(Encode(Line(row, masters, row.PlayerId == viewer))).Append("</li>\n");
            html.Append("</ol>\n");
        }
        foreach (var line in Explanation) html.Append("<p>").Append(Encode(line)).Append("</p>\n");
        return html.Append("</body></html>\n").ToString();
    }

    /// <summary>One entry as the page writes it: "1位　スコア 1,230　レッサーパンダ（あなた）".</summary>
    public static string Line(RankingBoard.Row row, JsonObject masters, bool own)
    {
        string friend = MasterRows.Of(masters, "friends").FirstOrDefault(f => MasterRows.Long(f, "id") == row.FriendId)?["name"]?.GetValue<string>() ?? "";
        return string.Format(CultureInfo.InvariantCulture, "{0}位　スコア {1:#,0}　{2}{3}", row.Rank, row.Score, friend, own ? OwnMark : "");
    }

    /// <summary>"MM/dd HH:mm 〜 MM/dd HH:mm", as the game's start screen writes the period.</summary>
    public static string Term(JsonObject ranking, TimeZoneInfo clock) =>
        PageClock.Write(MasterRows.Long(ranking, "ranking_start"), clock, TermFormat) + " 〜 " + PageClock.Write(MasterRows.Long(ranking, "ranking_end"), clock, TermFormat);

    private const string TermFormat = "MM/dd HH:mm";

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
