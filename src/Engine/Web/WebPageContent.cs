/*
 * Turns raw HTML into plain strings with regular expressions, without building a document tree.
 * Parse cuts the input to MaxHtmlChars, drops closed script and style elements, and then collects
 * title, blocks and buttons in page order. Titles, blocks and labels pass through Clean; a
 * button's message is only entity-decoded, so its spacing survives.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Engine.Web;

/// <summary>
/// What the in-window page panel shows of an HTML page: its title, its text blocks and its message
/// buttons (<c>&lt;button data-message="..."&gt;</c>). It reads text only; nothing in the page runs.
/// </summary>
public sealed partial record WebPageContent(string Title, IReadOnlyList<string> Blocks, IReadOnlyList<(string Label, string Message)> Actions)
{
    public const int MaxHtmlChars = 256 * 1024;

    public static WebPageContent Parse(string html)
    {
        if (html.Length > MaxHtmlChars) html = html[..MaxHtmlChars];
        html = Hidden().Replace(html, "");
        // Without a title element the group is empty, so the title becomes an empty string.
        string title = Clean(TitleTag().Match(html).Groups[1].Value);
        var blocks = new List<string>();
        foreach (Match m in Block().Matches(html))
        {
            string text = Clean(m.Groups[2].Value);
            // Blocks left empty by Clean are skipped, and so is an h1 that repeats the title,
            // which the panel already shows.
            if (text.Length > 0 && !(m.Groups[1].Value == "h1" && text == title)) blocks.Add(text);
        }
        var actions = new List<(string, string)>();
        foreach (Match m in MessageButton().Matches(html))
            actions.Add((Clean(m.Groups[2].Value), WebUtility.HtmlDecode(m.Groups[1].Value)));
        return new WebPageContent(title, blocks, actions);
    }

    /// <summary>
    /// Tags go before entities are decoded, so escaped markup stays as text: "&lt;b&gt;A&lt;/b&gt;
    /// &amp;lt;i&amp;gt;" becomes "A &lt;i&gt;".
    /// </summary>
    private static string Clean(string fragment) =>
        Spaces().Replace(WebUtility.HtmlDecode(Tags().Replace(fragment, " ")), " ").Trim();

    [GeneratedRegex("<(script|style)\\b.*?</\\1\\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Hidden();

    [GeneratedRegex("<title[^>]*>(.*?)</title\\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleTag();

    /// <summary>
    /// The closing tag must match the opening one, so a p inside an li belongs to the li's block.
    /// </summary>
    [GeneratedRegex("<(h1|h2|h3|p|li)\\b[^>]*>(.*?)</\\1\\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Block();

    [GeneratedRegex("<button\\b[^>]*\\bdata-message=\"([^\"]*)\"[^>]*>(.*?)</button\\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex MessageButton();

    [GeneratedRegex("<[^>]*>", RegexOptions.Singleline)]
    private static partial Regex Tags();

    [GeneratedRegex("\\s+")]
    private static partial Regex Spaces();
}
