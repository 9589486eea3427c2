/*
 * Checks two rules of the printer screen as tables of cases: whether a player can pay for a pull,
 * and which address a news link may open. The first theory builds a fresh player and printer for
 * each row and asks GachaHolding.CanPay. The second hands two strings to GachaNewsUrl.Resolve,
 * where null means that no page opens.
 */
using Master;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Collection;

public sealed class PrinterRulesTests
{
    /// <summary>
    /// The total under pkpk is summed from its two parts, so a case cannot hold a total that
    /// disagrees with them. Amounts left out are zero.
    /// </summary>
    private static User Player(long coin = 0, long pkpkFree = 0, long pkpkPaid = 0, long wood = 0) => new(new Dictionary<string, object?>
    {
        ["playerid"] = 1L, ["coin"] = coin, ["pkpk"] = pkpkFree + pkpkPaid, ["pkpk_free"] = pkpkFree, ["pkpk_paid"] = pkpkPaid, ["wood"] = wood,
    });

    /// <summary>
    /// The inventory id selects the balance to compare, and holding exactly the cost is enough: 300
    /// coins pay for 300, 299 do not. Id 1 adds both kinds of pkpk (30 + 20 = 50), while id 3
    /// ignores 100 free ones and fails on 49 paid.
    /// </summary>
    [Theory]
    [InlineData(4, 300, 300L, 0L, 0L, 0L, true)]
    [InlineData(4, 300, 299L, 0L, 0L, 0L, false)]
    [InlineData(1, 50, 0L, 30L, 20L, 0L, true)]     // free and paid together
    [InlineData(3, 50, 0L, 100L, 49L, 0L, false)]   // only the paid counts
    [InlineData(3, 50, 0L, 0L, 50L, 0L, true)]
    [InlineData(5, 10, 0L, 0L, 0L, 10L, true)]
    [InlineData(5, 10, 0L, 0L, 0L, 9L, false)]
    [InlineData(2, 99, 0L, 0L, 0L, 0L, true)]       // outside the table: not checked
    public void The_pull_button_needs_enough_of_the_cost_item(int inventory, int cost, long coin, long free, long paid, long wood, bool can)
    {
        var printer = new GachaEntity { id = 1, inventory_id = inventory, inventory_count = cost };
        Assert.Equal(can, GachaHolding.CanPay(printer, Player(coin, free, paid, wood)));
    }

    /// <summary>
    /// A relative link is joined to the server's address, and an absolute one must already be on
    /// that host. The last row has no scheme yet still names a host, so simply joining it to the
    /// server would lead elsewhere.
    /// </summary>
    [Theory]
    [InlineData("webview/news_list.do", "https://game.example/", "https://game.example/webview/news_list.do")]
    [InlineData("https://game.example/news/5", "https://game.example/", "https://game.example/news/5")]
    [InlineData("webview/news", "http://127.0.0.1:5000/", "http://127.0.0.1:5000/webview/news")]
    [InlineData("http://game.example/news", "https://game.example/", null)]        // not https
    [InlineData("webview/news", "http://game.example/", null)]                      // plain http off this machine
    [InlineData("https://elsewhere.example/news", "https://game.example/", null)]
    [InlineData("https://user:pw@game.example/news", "https://game.example/", null)]
    [InlineData("javascript:alert(1)", "https://game.example/", null)]
    [InlineData("file:///etc/passwd", "https://game.example/", null)]
    [InlineData("//elsewhere.example/x", "https://game.example/", null)]
    public void News_pages_open_only_from_the_configured_server(string newsUrl, string server, string? opened)
    {
        Assert.Equal(opened, GachaNewsUrl.Resolve(newsUrl, server));
    }
}
