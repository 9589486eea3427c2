/*
 * Runs the game's web view against a local game server started for each test: page loading,
 * placement, visibility, request headers, page messages and the system browser used for outside
 * links. InitializeAsync points the API address at that server, Place builds a view and Load opens
 * a path and steps the host until the page is in. The API address, the cached player, the known
 * messages and the browser launcher are static, so whoever changes one puts it back, and the bus
 * collection keeps its tests from running in parallel.
 */
using System.Diagnostics;
using System.Numerics;
using Brennow.UI;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Engine.Web;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.Service.API;
using Veko.Tests.Protocol;

namespace Veko.Tests.Foundation;

[Collection(BusCollection.Name)]
public sealed class WebViewTests : IAsyncLifetime
{
    /// <summary>
    /// Read when the object is created, before InitializeAsync replaces the address.
    /// </summary>
    private readonly string savedApi = Config.URL.kAPI;
    private LocalGameServer server = null!;
    private HeadlessHost host = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        host = new HeadlessHost();
        // The server has to be running first, as its address is known only then. Tests append
        // paths such as "webview/tos.do" directly, so this text must end in a slash.
        Config.URL.kAPI = server.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        // Address and cached player go back to the logged-out state, then the host with its views
        // goes before the server they load from.
        Config.URL.kAPI = savedApi;
        (DataCache.UserId, DataCache.UserToken, DataCache.SessionToken) = (0, "", null);
        host.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// With the default anchors and a zero pivot, position is the lower left corner and size is the
    /// real size. The component is added last, when the rectangle is set, and callers step the host
    /// once before they use view.view.
    /// </summary>
    private static WebView Place(Vector2 position, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("WebView", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, worldPositionStays: false);
        rect.anchorMin = anchorMin ?? Vector2.Zero;
        rect.anchorMax = anchorMax ?? Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return go.AddComponent<WebView>();
    }

    /// <summary>
    /// Takes a path relative to the API address. If loading does not end within the limit, the path
    /// names the failure; the last step gives the view one more frame before its page is read.
    /// </summary>
    private void Load(WebView view, string path)
    {
        view.OpenURL(Config.URL.kAPI + path);
        host.RunUntil(() => !view.view!.isLoading, 10, path);
        host.Step();
    }

    /// <summary>A player registered and logged in on the server, as the game's cache holds it.</summary>
    private async Task<WirePlayer> LogInAsync()
    {
        // This client is disposed on return, so callers use the returned player for its id and
        // tokens and send nothing more through it.
        using var http = new HttpClient();
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("web-view"));
        Assert.Equal(200, await player.LoginAsync());
        (DataCache.UserId, DataCache.UserToken, DataCache.SessionToken) = (player.PlayerId, player.Token, player.Session);
        return player;
    }

    [Fact]
    public async Task Every_page_the_game_links_to_is_served_by_the_local_server()
    {
        // Logged in first, because the present history is refused without credentials.
        var player = await LogInAsync();
        var view = Place(Vector2.Zero, new Vector2(600, 800));
        host.Step();
        // Failures are collected and not asserted one by one, so a single run names all the broken
        // links.
        var unavailable = new List<string>();
        foreach (var type in Config.URL.webViewUrls.Keys)
        {
            string address = Config.URL.GetWebViewUrl(type);
            // The present history and the rankings end in the player id they are opened with.
            if (address.EndsWith('=')) address += player.PlayerId;
            // Load puts the API address in front again, so it is cut off here.
            Load(view, address[Config.URL.kAPI.Length..]);
            // A page fails in three ways: the load ends in an error, there is no page, or one
            // arrives whose title says it is unavailable. The last is no load error, so the title
            // has to be compared.
            if (view.view!.loadError is not null || view.view.page is not { } page || page.Title == WebViewObject.UnavailableTitle)
                unavailable.Add($"{type}: {address} ({view.view.loadError})");
        }
        Assert.Empty(unavailable);
    }

    [Fact]
    public void The_view_covers_its_rectangle_with_margins_from_the_ceilings_of_its_corners()
    {
        // A zero size with anchors from corner to corner covers the whole canvas, so all four
        // margins are 0.
        var full = Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        var part = Place(new Vector2(10.2f, 100.5f), new Vector2(300.3f, 400f));
        host.Step();

        Assert.Equal((0, 0, 0, 0), full.view!.margins);
        // Corners (10.2, 100.5) and (310.5, 500.5): left 11, bottom 101, right edge 311, top edge 501.
        Assert.Equal((11, Screen.height - 501, Screen.width - 311, 101), part.view!.margins);

        ((RectTransform)part.transform).sizeDelta = new Vector2(100, 100);
        host.Step();
        // The right edge is now 10.2 + 100 = 110.2, rounded up to 111. The margins follow a
        // changed rectangle on the next step.
        Assert.Equal(Screen.width - 111, part.view.margins.Right);
    }

    [Fact]
    public void A_view_stays_hidden_until_shown_and_enabling_again_restores_what_it_was()
    {
        var view = Place(Vector2.Zero, new Vector2(600, 800));
        host.Step();
        Assert.False(view.view!.GetVisibility());

        // An empty address is ignored: no url is set.
        view.OpenURL("");
        Assert.Null(view.view.url);
        Load(view, "webview/help.do");
        // Loading a page does not show the view; that takes Show.
        Assert.False(view.view.GetVisibility());

        view.Show();
        view.enabled = false;
        Assert.False(view.view.GetVisibility());
        view.enabled = true;
        Assert.True(view.view.GetVisibility());

        // Now the remembered state is hidden, so disabling and enabling again must not bring the
        // view up.
        view.Hide();
        view.enabled = false;
        view.enabled = true;
        Assert.False(view.view.GetVisibility());
    }

    [Fact]
    public async Task The_players_credentials_go_in_a_header_to_the_game_server_only_and_open_the_players_own_history()
    {
        var player = await LogInAsync();
        string history = Config.URL.GetWebViewUrl(Config.UrlType.PresentHistory) + player.PlayerId;
        Assert.Equal([new KeyValuePair<string, string>("Authorization", $"Veko {player.Token}:{player.Session}")], WebView.PlayerHeaders(history));
        // The same host on the next port: a difference in the port alone already makes it another
        // server, which gets no credentials.
        var elsewhere = new UriBuilder(server.BaseAddress) { Port = server.BaseAddress.Port + 1 }.Uri;
        Assert.Empty(WebView.PlayerHeaders(new Uri(elsewhere, "webview/user_inventory_history_list.do?playerid=1").ToString()));
        Assert.Empty(WebView.PlayerHeaders("https://elsewhere.example/webview/tos.do"));

        var view = Place(Vector2.Zero, new Vector2(700, 1000));
        host.Step();
        Load(view, history[Config.URL.kAPI.Length..]);
        Assert.Null(view.view!.loadError);
        Assert.Contains(LocalServer.WebPages.PresentHistoryPage.Lead, view.view.page!.Blocks);
        // Nothing of the credentials stands in the address.
        Assert.Equal(history, view.view.url);

        // Before registration no credentials go out, and the history is refused.
        (DataCache.UserToken, DataCache.SessionToken) = ("", null);
        // The user id stays in the cache; without the two tokens there is still no header, and the
        // server answers 401.
        Assert.Empty(WebView.PlayerHeaders(history));
        Load(view, history[Config.URL.kAPI.Length..]);
        Assert.Equal("HTTP 401", view.view.loadError);
    }

    /// <summary>
    /// The game server's pages are asked in the device's clock: the ranking page writes the running ranking's
    /// period as the attraction's start screen writes it from the same tables; other hosts are not told.
    /// </summary>
    [Fact]
    public async Task The_ranking_page_is_asked_in_the_device_s_clock_and_writes_the_period_as_the_start_screen_does()
    {
        var player = await LogInAsync();
        // The 2 put in for {id} must match the row with id 2 picked from the server's tables
        // below, as both texts have to describe the same ranking.
        string ranking = Config.URL.GetWebViewUrl(Config.UrlType.AttractionRanking).Replace("{id}", "2") + player.PlayerId;
        var named = Assert.Single(WebView.ClockHeaders(ranking));
        Assert.Equal(WebView.ClockHeader, named.Key);
        // The header is read back with the server's own parser, so the test covers what both sides
        // agree on. Offsets at the present moment are compared, not zone names.
        var zone = LocalServer.WebPages.PageClock.Parse(named.Value);
        Assert.NotNull(zone);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTimeOffset.UtcNow), zone!.GetUtcOffset(DateTimeOffset.UtcNow));
        Assert.Empty(WebView.ClockHeaders("https://elsewhere.example/webview/tos.do"));

        var row = LocalServer.State.MasterRows.Of(server.Context.Masters, "attraction_rankings").Single(r => LocalServer.State.MasterRows.Long(r, "id") == 2);
        // The expected text comes from the code of the start screen, fed with the start and end
        // from the server's row, so no date or format is written down here.
        string startScreen = Master.AttractionRankingExt.GetTermText(new Master.AttractionRankingEntity
        {
            ranking_start = LocalServer.State.MasterRows.Long(row, "ranking_start"), ranking_end = LocalServer.State.MasterRows.Long(row, "ranking_end"),
        });
        var view = Place(Vector2.Zero, new Vector2(700, 1000));
        host.Step();
        Load(view, ranking[Config.URL.kAPI.Length..]);
        Assert.Null(view.view!.loadError);
        Assert.Contains("期間：" + startScreen, view.view.page!.Blocks);
    }

    [Fact]
    public void Pages_of_the_game_server_show_their_title_and_text()
    {
        var view = Place(Vector2.Zero, new Vector2(700, 1000));
        host.Step();
        Load(view, "webview/tos.do");
        view.Show();

        Assert.Null(view.view!.loadError);
        Assert.Equal("利用規約", view.view.page!.Title);
        // The argument true includes inactive objects. The title has to be among the drawn texts
        // too, not just in the page data.
        var texts = view.gameObject.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("利用規約", texts);
        Assert.Contains(texts, t => t != null && t.Contains("この規約に同意いただいたものとします。"));
        Assert.True(view.view.GetVisibility());
    }

    [Theory]
    [InlineData("https://elsewhere.example/webview/tos.do")]
    [InlineData("http://api.veko.example/webview/tos.do")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Pages_from_anywhere_else_are_not_loaded(string address)
    {
        var view = Place(Vector2.Zero, new Vector2(700, 1000));
        host.Step();
        // The host is not stepped after this call: the refusal is immediate, and no load is ever
        // started.
        view.OpenURL(address);

        Assert.False(view.view!.isLoading);
        Assert.Null(view.view.page);
        Assert.StartsWith("address not allowed", view.view.loadError);
    }

    [Fact]
    public void Only_the_page_messages_the_screens_know_are_passed_on()
    {
        var view = Place(Vector2.Zero, new Vector2(700, 1000));
        var received = new List<string>();
        view.onReceiveMessageFromWebView!.AddListener(received.Add);
        host.Step();
        Load(view, "webview/opening.do");

        var action = view.gameObject.GetComponentsInChildren<Button>(true).Single(b => b.name == "Action");
        action.onClick.Invoke();
        Assert.Equal(["call('call_play_ended');"], received);

        // The same press is repeated with the message taken off the list. The count stays at one,
        // so it is the list that decides what is passed on.
        WebView.knownMessages.Remove("call('call_play_ended');");
        try
        {
            action.onClick.Invoke();
            Assert.Single(received);
        }
        finally
        {
            // The list is static; other tests need the entry back even if the assertion fails.
            WebView.knownMessages.Add("call('call_play_ended');");
        }
    }

    [Fact]
    public void The_system_browser_opens_https_pages_only_with_xdg_open_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        var saved = SystemBrowser.Launcher;
        // Records the start request in place of running it, so no browser opens during the test.
        SystemBrowser.Launcher = s => { started.Add(s); return true; };
        try
        {
            // The semicolon and the space would split this in a shell. It has to arrive as one
            // argument, with the space written as %20.
            Assert.True(SystemBrowser.Open("https://api.veko.example/webview/help.do?a=1;rm -rf"));
            Assert.False(SystemBrowser.Open("http://api.veko.example/webview/help.do"));
            Assert.False(SystemBrowser.Open("file:///etc/passwd"));
            // Handed on, this would be read by xdg-open as an option and not as an address.
            Assert.False(SystemBrowser.Open("--help"));
        }
        finally
        {
            SystemBrowser.Launcher = saved;
        }
        // One start for four calls: the refused addresses did not reach the launcher.
        var start = Assert.Single(started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://api.veko.example/webview/help.do?a=1;rm%20-rf"], start.ArgumentList);
    }
    /// <summary>
    /// The two cases fail at different moments. Without xdg-open, Open itself returns false; with
    /// one that finds no browser, Open returns true and the failure shows only when the process
    /// ends with status 3. Both must lead to the same panel.
    /// </summary>
    [Theory]
    [InlineData("no xdg-open")]
    [InlineData("xdg-open finds no browser")]
    public void Where_no_browser_starts_the_address_is_shown_in_the_window_until_closed(string why)
    {
        const string address = "https://support.veko.example/contact/?player_id=100000001&app_version=Ver%201.5.0&os=Linux";
        var saved = SystemBrowser.Launcher;
        string savedPath = Environment.GetEnvironmentVariable("PATH") ?? "";
        string bin = Directory.CreateTempSubdirectory("veko-no-browser-").FullName;
        try
        {
            if (why == "no xdg-open")
            {
                SystemBrowser.Launcher = _ => false;
                Assert.False(SystemBrowser.Open(address));
            }
            else if (!OperatingSystem.IsWindows())
            {
                // As xdg-open does where no browser is set up: it runs and exits with status 3.
                string script = Path.Combine(bin, "xdg-open");
                File.WriteAllText(script, "#!/bin/sh\necho 'no method available for opening' >&2\nexit 3\n");
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                // The folder goes in front of the old PATH, so this script is found before an
                // installed xdg-open, while sh and the rest can still be found.
                Environment.SetEnvironmentVariable("PATH", bin + ":" + savedPath);
                Assert.True(SystemBrowser.Open(address));
            }
            // Waits in both cases, as the script's exit comes some time after Open has returned.
            // The script and PATH must stay in place until then.
            host.RunUntil(() => BrowserAddressPanel.Current?.Showing is not null, 10, "address shown");
        }
        finally
        {
            SystemBrowser.Launcher = saved;
            Environment.SetEnvironmentVariable("PATH", savedPath);
            Directory.Delete(bin, recursive: true);
        }
        var panel = BrowserAddressPanel.Current!;
        // The page's address, without the query that describes the player and the device.
        const string page = "https://support.veko.example/contact/";
        Assert.Equal(page, panel.Showing);
        var texts = panel.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(BrowserAddressPanel.Heading, texts);
        // The panel may break a long address over several lines, so line breaks are taken out
        // before comparing.
        Assert.Contains(texts, t => t?.Replace("\n", "") == page);
        Assert.DoesNotContain(texts, t => t?.Contains("player_id", StringComparison.Ordinal) == true);
        // The screens behind are dimmed over the whole frame, under the box.
        host.Step();
        var commands = host.DrawList.Commands.ToList();
        // Commands are drawn in list order, later ones on top: the shade has to come before the
        // panel to dim the screens without covering the box.
        int shadeAt = commands.FindIndex(c => c.Owner == "Shade");
        Assert.True(shadeAt >= 0, "no shade drawn");
        Assert.Equal(new Engine.Rendering.RectF(0, 0, 750, 1334), commands[shadeAt].Rect);
        Assert.True(commands[shadeAt].Color.A >= 100);
        Assert.True(commands.FindIndex(c => c.Owner == "Panel") > shadeAt);
        panel.transform.Find("Panel/Close")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Null(panel.Showing);
        Assert.False(panel.transform.Find("Shade")!.gameObject.activeSelf);
        // Inactive objects are left out of this search, so an empty result means that no text of
        // the panel is still active.
        Assert.Empty(panel.gameObject.GetComponentsInChildren<Text>());
    }
}
