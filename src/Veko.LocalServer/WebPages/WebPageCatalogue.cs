/*
 * Serves the web host's fixed pages from a table held in memory and built once, when the class is
 * first used. HandleAsync takes the path below "webview/", Find picks the page by the path's first
 * segment, and Html turns the record into markup. RankingPage renders its own page and comes here
 * only when an id matches no ranking. In return the table borrows RankingPage's title and
 * explanation, so that wording is edited there.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer.WebPages;

/// <summary>The pages under "webview/": terms, contact, help, rankings and the others the game links to.</summary>
public static class WebPageCatalogue
{
    /// <summary>
    /// Keys are compared ordinally, so "Help.do" does not find "help.do". The indexer syntax lets a
    /// repeated key replace the earlier page silently, where Add would throw, so check for an
    /// existing key before adding a page.
    /// </summary>
    private static readonly Dictionary<string, WebPage> Pages = new(StringComparer.Ordinal)
    {
        ["tos.do"] = new("利用規約",
        [
            "第1条（適用）この規約は、ハビトリー（以下「本アプリ」）をご利用いただくときの条件を定めるものです。本アプリをご利用いただいた時点で、この規約に同意いただいたものとします。",
            "第2条（アカウント）プレイデータは端末ごとに作られます。プレイヤーIDとパスワードは、ほかの人に教えないでください。",
            "第3条（ピカピカ）ピカピカは本アプリの中だけで使えます。お金や、ほかのアプリのポイントには交換できません。",
            "第4条（禁止事項）不正なプログラムの利用、ほかのプレイヤーへの迷惑行為、本アプリの運営をさまたげる行為を禁止します。",
            "第5条（変更）この規約は、お知らせでお伝えしたうえで変更することがあります。",
        ], []),
        // The terms of spending Pikapika, in the printer and in the shops (whose terms buttons open this page).
        ["terms.do"] = new("ピカピカ利用規約",
        [
            "SSプリンターは、ピカピカをつかって あそびどうぐを つくる機能です。",
            "1回ごとに、プリンターに表示された あそびどうぐの中から ひとつが出てきます。出てくる割合は、プリンターごとの「あそびどうぐ一覧」でご確認ください。",
            "つくった あそびどうぐは、あそびどうぐ図鑑で こうかんできます。",
            "ショップでは、ピカピカを ハビトコインや アトラクションチケットと こうかんできます。こうかんの数は、ショップに表示された内容のとおりです。",
            "こうかんした ハビトコインと アトラクションチケットは、ピカピカに もどせません。ピカピカの払い戻しはできません。",
        ], []),
        ["contact.do"] = new("お問い合わせ",
        [
            "ご意見・ご要望・不具合のご報告は、メニューの「お問い合わせ」からお送りください。",
            "プレイヤーIDとアプリのバージョンが自動で添えられます。お返事には数日かかることがあります。",
        ], []),
        ["help.do"] = new("ヘルプ",
        [
            "Q. フレンズが来ません。 A. あそびどうぐを置いて、ロボットにタボまんじゅうを あげてください。しばらくすると フレンズレーダーが反応します。",
            "Q. タボまんじゅうが使えません。 A. 青いタボまんじゅうは、使ったあと しばらく休みます。赤いタボまんじゅうは、ピカピカか動画で使えます。",
            "Q. フレンズがすぐ帰ってしまいます。 A. フレンズはしばらく遊ぶと帰ります。ハビトコインをつかうと、もうすこし いてもらえます。",
            "Q. 別の端末であそびたい。 A. メニューの「ひきつぎ」で パスワードを はっこうし、プレイヤーIDとパスワードを メモしてください。",
        ], []),
        ["how_to_play.do"] = new("あそびかた",
        [
            "1. あそびどうぐを置く：エリアの置き場所をタップして、あそびどうぐを えらびます。",
            "2. タボまんじゅうをあげる：タボまんボタンから、ロボットにタボまんじゅうを あげましょう。",
            "3. フレンズをみる：フレンズがやってきたら、タップして ようすを観察しましょう。",
            "4. あつめる：フレンズに会うと、ハビトコインや そざいが もらえます。フレンズずかんで、出会ったフレンズを見返せます。",
        ], []),
        ["credit.do"] = new("クレジット",
        [
            "企画・開発：ハビトリー 開発チーム",
            "描画：raylib と Raylib-cs（zlib ライセンス）",
            "実行環境：.NET と ASP.NET Core（MIT ライセンス）",
            "データ保存：SQLite（パブリックドメイン）と Microsoft.Data.Sqlite（MIT ライセンス）",
            "ハッシュ：System.IO.Hashing（MIT ライセンス）",
            "フォント：VL ゴシック（VL Gothic、修正 BSD ライセンス）",
        ], []),
        ["take_over_guid.do"] = new("データひきつぎ",
        [
            "1. いまの端末で、メニューの「ひきつぎ」から パスワードを はっこうし、プレイヤーIDとパスワードを メモします。",
            "2. あたらしい端末で本アプリをはじめ、タイトル画面から ひきつぎを えらんで、プレイヤーIDとパスワードを入れます。",
            "ひきつぎが終わると、もとの端末ではあそべなくなります。パスワードには有効期限があります。",
        ], []),
        ["news_list.do"] = new("お知らせ",
        [
            "【新しいフレンズ】さばんなエリアに、キリン・シマウマ・フラミンゴ・ミーアキャットが やってくるようになりました。",
            "【アトラクション】今週のランキングを開催中です。ハイスコアをめざして あそんでみてください。",
            "【ごあんない】フレンズが遊ぶ時間が長くなりました。タップして、ゆっくり観察してください。",
        ], []),
        ["gacha_toy_list.do"] = new("プリンターのあそびどうぐ一覧", ["このプリンターから出るあそびどうぐの一覧です。"], []),
        // A ranking's own page, with its entries, is RankingPage's; the present history is PresentHistoryPage's.
        ["attraction_ranking.do"] = new(RankingPage.Title, RankingPage.Explanation, []),
        ["opening.do"] = new("オープニング", ["ハビトリーへようこそ。"], [("再生終了", "call('call_play_ended');")]),
        ["prologue.do"] = new("プロローグ", ["ものがたりのはじまり。"], [("再生終了", "call('call_play_ended');")]),
    };

    /// <summary>The page for a path below "webview/" ("help.do", "gacha_toy_list.do/3"), or null.</summary>
    public static WebPage? Find(string path)
    {
        // Cuts at the first slash only: "gacha_toy_list.do/3" gives "gacha_toy_list.do" and the
        // "3" is dropped, so one page answers for every id. An empty path, or one that begins with
        // a slash, gives "" as its first part, which is no key and ends in null.
        string first = path.Split('/', 2)[0];
        return Pages.GetValueOrDefault(first);
    }

    public static async Task HandleAsync(HttpContext http, string path)
    {
        // RankingPage calls this with "attraction_ranking.do", so that key has to stay in the
        // table or its fallback turns into a 404.
        var page = Find(path);
        if (page is null)
        {
            // Only the status is set here; the reply has no body and no content type.
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // The content type has to be set before the write below, because headers can no longer
        // change once the body has started.
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync(Html(page), http.RequestAborted);
    }

    /// <summary>
    /// Builds the whole page in memory and touches no request, so the same record gives the same
    /// text each time.
    /// </summary>
    public static string Html(WebPage page)
    {
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>");
        html.Append(WebUtility.HtmlEncode(page.Title)).Append("</title></head>\n<body><h1>")
            .Append(WebUtility.HtmlEncode(page.Title)).Append("</h1>\n");
        // Texts are encoded as they are written, so the table holds plain text: markup put in a
        // paragraph would show up as literal characters.
        foreach (var p in page.Paragraphs)
            html.Append("<p>").Append(WebUtility.HtmlEncode(p)).Append("</p>\n");
        // The message sits inside a quoted attribute, so its quotes must be encoded:
        // call('call_play_ended'); is written with &#39; for each apostrophe, and an HTML parser
        // turns it back when the attribute is read. Pages with an empty action list get no
        // buttons.
        foreach (var (label, message) in page.Actions)
            html.Append("<button data-message=\"").Append(WebUtility.HtmlEncode(message)).Append("\">")
                .Append(WebUtility.HtmlEncode(label)).Append("</button>\n");
        return html.Append("</body></html>\n").ToString();
    }
}
