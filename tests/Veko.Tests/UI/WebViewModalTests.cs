/*
 * Covers the modals and buttons that show web pages, and the contact button that hands an address
 * to the system browser. The tests publish an order or click a button, let the world settle, and
 * compare the address, title and topics that come out. The API root, the browser launcher and the
 * network check are static hooks: the constructor replaces the first two, single tests replace the
 * third, and Dispose restores them.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Web;
using Tellun;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.UI;

public sealed class WebViewModalTests : IDisposable
{
    private readonly ModalWorld world = new();
    private readonly string api = Config.URL.kAPI;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the API root are saved
    /// before they are replaced.
    /// </summary>
    private readonly Func<System.Diagnostics.ProcessStartInfo, bool> launcher = SystemBrowser.Launcher;
    private readonly List<string> launched = new();

    public WebViewModalTests()
    {
        Config.URL.kAPI = "https://api.veko.example/";
        // Records the address, the first argument of the process, and reports success, so no
        // browser is started.
        SystemBrowser.Launcher = start => { launched.Add(start.ArgumentList[0]); return true; };
    }

    public void Dispose()
    {
        Config.URL.kAPI = api;
        SystemBrowser.Launcher = launcher;
        // Set back to the system's own check and not to a saved value, whether or not the test
        // replaced it.
        NetworkReachability.Check = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;
        world.Dispose();
    }

    /// <summary>
    /// Both an empty title and null must leave the bar hidden, so the bar depends on there being
    /// text and not only on null.
    /// </summary>
    [Theory]
    [InlineData("オシラセ", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_order_opens_its_page_and_shows_the_title_bar_only_with_a_title(string? title, bool bar)
    {
        Publisher.Publish("Modal.Request.Open", Modal.WebView, (object?)new WebViewModalOrder("https://api.veko.example/webview/news_list.do", title));
        world.Settle();
        var modal = (WebViewModal)world.Open(Modal.WebView);
        Assert.Equal("https://api.veko.example/webview/news_list.do", modal.webView!.url);
        Assert.Equal(bar, modal.title!.activeSelf);
        if (bar) Assert.Equal(title, modal.title.GetComponentInChildren<Text>()!.text);
        // The view is checked only after a further 0.6 s, as it need not be enabled the moment the
        // modal has settled.
        world.Host.Advance(0.6);
        Assert.True(modal.webView.isEnableView);
    }

    /// <summary>
    /// The type and title are set before the step, so the button has them by its first frame.
    /// </summary>
    private WebViewModalButton PageButton(Config.UrlType type, string title = "")
    {
        var go = new GameObject("PageButton", typeof(RectTransform));
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var button = go.AddComponent<WebViewModalButton>();
        button.urlType = type;
        button.title = title;
        world.Host.Step();
        return button;
    }

    [Fact]
    public void Two_taps_within_half_a_second_open_one_page_the_news_voice_before_the_page_sound()
    {
        var button = PageButton(Config.UrlType.News, "オシラセ");
        var click = button.GetComponent<Button>()!;
        click.onClick.Invoke();
        world.Host.Step();
        click.onClick.Invoke();
        world.Settle();
        Assert.Equal(1, world.Log.Count("Modal.Request.OpenToOverlap"));
        // Only the two sound topics are kept, because their order matters here and other topics
        // may lie between them.
        var sounds = world.Log.Entries.Where(e => e.Topic is "Audio.Request.Voice.Play" or "Audio.Request.SE.PlayWebView").Select(e => e.Topic).ToList();
        Assert.Equal(["Audio.Request.Voice.Play", "Audio.Request.SE.PlayWebView"], sounds);
        var order = (WebViewModalOrder)world.Log.Of("Modal.Request.OpenToOverlap").Single().Arg2!;
        Assert.Equal(("https://api.veko.example/webview/news_list.do", "オシラセ"), (order.startUrl, order.title));
    }

    [Fact]
    public void Without_a_connection_the_general_error_repeats_until_one_exists()
    {
        // The check reads this variable through the closure, so the connection can come back later
        // without replacing the hook.
        bool online = false;
        NetworkReachability.Check = () => online;
        var button = PageButton(Config.UrlType.Help);
        button.GetComponent<Button>()!.onClick.Invoke();
        world.Host.Step(2);
        Assert.Equal(1, world.Log.Count("API.Error.Other"));
        // Closing the error makes the button check again. Still offline, it reports a second time,
        // and the count goes from 1 to 2 without another tap.
        Publisher.Publish("ErrorModal.Notice.Close");
        world.Host.Step(2);
        Assert.Equal(2, world.Log.Count("API.Error.Other"));
        // Once online, the next close carries the first tap through to its page. The help page has
        // no voice, unlike the news.
        online = true;
        Publisher.Publish("ErrorModal.Notice.Close");
        world.Host.Step(2);
        Assert.Equal(1, world.Log.Count("Modal.Request.OpenToOverlap"));
        Assert.Equal(0, world.Log.Count("Audio.Request.Voice.Play"));
    }

    [Fact]
    public void The_present_history_address_ends_in_the_player_id()
    {
        // The button takes the id from the cached user, so the cache has to be filled before its
        // data is read. No tap is needed, since data builds the order itself.
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user"] = new global::Veko.Service.API.Model.User(new Dictionary<string, object?> { ["playerid"] = 1234567L }),
        }, null);
        var go = new GameObject("History");
        go.AddComponent<Button>();
        var button = go.AddComponent<WebViewPresentHistoryModalButton>();
        var order = (WebViewModalOrder)button.data!;
        Assert.Equal("https://api.veko.example/webview/user_inventory_history_list.do?playerid=1234567", order.startUrl);
    }

    [Fact]
    public void The_contact_form_gets_the_escaped_parameters_and_two_taps_open_the_browser_once()
    {
        // Fixed arguments make the whole address comparable. Spaces become %20, the asterisks %2A,
        // and info carries {"player_id":42} with its braces, quotes and colon escaped.
        string address = ContactButton.ContactFormAddress(42, "Linux 6.1 *x86*", "PC");
        Assert.Equal("https://support.veko.example/contact/?player_id=42&app_version=Ver%201.5.0&os=Linux%206.1%20%2Ax86%2A"
            + "&platform=android&model=PC&info=%7B%22player_id%22%3A42%7D", address);

        var go = new GameObject("Contact");
        var click = go.AddComponent<Button>();
        go.AddComponent<ContactButton>();
        world.Host.Step();
        click.onClick.Invoke();
        // A full second lies between the taps and the browser still opens once, so a guard of half
        // a second would not be enough.
        world.Host.Advance(1);
        click.onClick.Invoke();
        world.Host.Advance(1);
        Assert.Single(launched);
        Assert.StartsWith(ContactButton.ContactFormUrl + "?player_id=", launched[0]);
    }

    [Fact]
    public void The_terms_agree_button_follows_the_switch_and_ends_the_wait_before_closing()
    {
        // The clock is pinned because the address of the terms ends in the current Unix time.
        TermsModal.UnixNow = () => 1_700_000_123;
        try
        {
            Publisher.Publish("Modal.Request.Open", Modal.Terms, (object?)null);
            world.Settle();
            world.Host.Step();
            var terms = (TermsModal)world.Open(Modal.Terms);
            Assert.Equal("https://api.veko.example/webview/tos.do?_date=1700000123", terms.urlTerms);
            Assert.True(terms.webviewTerms!.isEnableView);
            Assert.False(terms.button!.interactable);
            // On and off again before the real choice: the button must follow the switch back to
            // disabled and not merely unlock at the first change.
            terms.toggle!.isOn = true;
            terms.toggle.isOn = false;
            Assert.False(terms.button.interactable);
            terms.toggle.isOn = true;
            terms.button.onClick.Invoke();
            // The end of the wait has to be announced before the close request. Other topics are
            // filtered out so that only this order counts.
            Assert.Equal(["Title.Request.TermsEnd", "Modal.Request.Close"],
                world.Log.Entries.Select(e => e.Topic).Where(t => t is "Title.Request.TermsEnd" or "Modal.Request.Close"));
        }
        finally
        {
            // The clock is static, and Dispose does not restore it, so it is reset here even when
            // an assertion fails.
            TermsModal.UnixNow = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        }
    }
}
