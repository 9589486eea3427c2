/*
 * Names the keys of Config.URL.webViewUrls, from which GetWebViewUrl builds a page's address; a
 * value with no entry there yields kAPI alone.
 */
namespace Veko;

public static partial class Config
{
    /// <summary>The server-hosted web pages.</summary>
    public enum UrlType
    {
        HowToPlay = 0,
        Help = 1,
        Credit = 2,
        TakeOverGuide = 3,
        GachaList = 4,
        GachaTerms = 5,
        PresentHistory = 6,
        News = 7,
        TermsOfService = 8,
        OpeningMovie = 9,
        PrologueMovie = 10,
        AttractionRanking = 11,
    }
}
