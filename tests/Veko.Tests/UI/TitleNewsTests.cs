/*
 * Follows one request for the news page from the title screen while another modal keeps the
 * service busy. The title's onNews flag must hold from the request until the page has closed
 * again.
 */
using Engine;
using Tellun;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.UI;

public sealed class TitleNewsTests : IDisposable
{
    private readonly ModalWorld world = new();
    /// <summary>
    /// Static, so it is kept here and put back in Dispose. Fields are initialised in order, so this
    /// reads the value after the world was made.
    /// </summary>
    private readonly IBundleAssetSource bundles = AudioService.bundleAssets;

    public void Dispose()
    {
        AudioService.bundleAssets = bundles;
        world.Dispose();
    }

    [Fact]
    public void News_asked_for_while_the_modal_service_is_busy_still_opens_and_the_title_waits_only_until_it_closes()
    {
        var title = new GameObject("Controller").AddComponent<TitleSceneController>();
        world.Host.Step();
        // This first request occupies the service, so the news request right after it cannot be
        // served at once.
        Publisher.Publish("Modal.Request.Open", "CommonMessageModal", (object?)"busy");
        Publisher.Publish(TitleSceneController.NewsTopic);  // dropped by the service as it stands
        Assert.True(title.onNews);

        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.WebView), 5, "news open");
        Assert.Equal([Modal.WebView], ModalWorld.Stack);  // it replaced the message
        var order = (WebViewModalOrder)world.Log.Of("Modal.Request.Open").Last().Arg2!;
        Assert.Equal((Config.URL.GetWebViewUrl(Config.UrlType.News), "オシラセ"), (order.startUrl, order.title));
        // The flag must still be up after a second with the page open, so only closing ends the
        // wait, not time.
        world.Host.Advance(1);
        Assert.True(title.onNews);

        Publisher.Publish("Modal.Request.Close");
        world.Settle();
        world.Host.Step();
        Assert.False(title.onNews);
    }
}
