using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer.WebPages;

/// <summary>The pages under "webview/": terms, contact, help, rankings and the others the game links to.</summary>
public static class WebPageCatalogue
{
    private static readonly Dictionary<string, WebPage> Pages = new(StringComparer.Ordinal)
    {
        ["tos.do"] = new("利用規約", ["この規約は、本アプリの利用条件を定めるものです。", "ご利用の前に必ずお読みください。"], []),
        ["terms.do"] = new("プリンター利用規約", ["おもちゃプリンターの提供割合と注意事項です。"], []),
        ["contact.do"] = new("お問い合わせ", ["ご意見・ご要望は、アプリ内のお問い合わせからお送りください。"], []),
        ["help.do"] = new("ヘルプ", ["よくある質問とその答えです。"], []),
        ["how_to_play.do"] = new("あそびかた", ["おもちゃを置いて、ブンをロボットに渡しましょう。", "しばらくするとフレンズがやってきます。"], []),
        ["credit.do"] = new("クレジット", ["制作：Veko 開発チーム"], []),
        ["take_over_guid.do"] = new("データひきつぎ", ["ひきつぎコードとパスワードで、別の端末にデータを移せます。"], []),
        ["news_list.do"] = new("お知らせ", ["現在お知らせはありません。"], []),
        ["gacha_toy_list.do"] = new("プリンターのおもちゃ一覧", ["このプリンターから出るおもちゃの一覧です。"], []),
        ["user_inventory_history_list.do"] = new("プレゼント履歴", ["受け取ったプレゼントの履歴です。"], []),
        ["attraction_ranking.do"] = new("アトラクションランキング", ["今週のランキングです。"], []),
        ["opening.do"] = new("オープニング", ["パークへようこそ。"], [("再生終了", "call('call_play_ended');")]),
        ["prologue.do"] = new("プロローグ", ["ものがたりのはじまり。"], [("再生終了", "call('call_play_ended');")]),
    };

    /// <summary>The page for a path below "webview/" ("help.do", "gacha_toy_list.do/3"), or null.</summary>
    public static WebPage? Find(string path)
    {
        string first = path.Split('/', 2)[0];
        return Pages.GetValueOrDefault(first);
    }

    public static async Task HandleAsync(HttpContext http, string path)
    {
        var page = Find(path);
        if (page is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync(Html(page), http.RequestAborted);
    }

    public static string Html(WebPage page)
    {
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>");
        html.Append(WebUtility.HtmlEncode(page.Title)).Append("</title></head>\n<body><h1>")
            .Append(WebUtility.HtmlEncode(page.Title)).Append("</h1>\n");
        foreach (var p in page.Paragraphs)
            html.Append("<p>").Append(WebUtility.HtmlEncode(p)).Append("</p>\n");
        foreach (var (label, message) in page.Actions)
            html.Append("<button data-message=\"").Append(WebUtility.HtmlEncode(message)).Append("\">")
                .Append(WebUtility.HtmlEncode(label)).Append("</button>\n");
        return html.Append("</body></html>\n").ToString();
    }
}
