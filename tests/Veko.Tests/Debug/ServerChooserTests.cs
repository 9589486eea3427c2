#if VEKO_DEBUG
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Tests.Bus;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Debug;

[Collection(BusCollection.Name)]
public sealed class ServerChooserTests : IDisposable
{
    private readonly ModalWorld world = new();

    public ServerChooserTests()
    {
        Config.URL.ClearLastSelectDomain();
    }

    public void Dispose()
    {
        world.Dispose();
    }

    private ApiServerSelectModal OpenChooser()
    {
        Publisher.Publish("Modal.Request.Open", Modal.ApiServerSelect, (object?)null);
        world.Settle();
        return (ApiServerSelectModal)world.Open(Modal.ApiServerSelect);
    }

    private static Transform Row(ApiServerSelectModal chooser, int i) =>
        chooser.transform.Find("Panel/Scroll View/Viewport/Content/Row" + i)!;

    private static void Tap(Transform row) => row.Find("Button")!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Each_row_of_the_table_shows_its_name_and_address_in_table_order_and_the_template_is_hidden()
    {
        var chooser = OpenChooser();
        for (int i = 0; i < Config.URL.apiServers.Length; i++)
        {
            Assert.Equal(Config.URL.apiServers[i].name, Row(chooser, i).Find("Name")!.GetComponent<Text>()!.text);
            Assert.Equal(Config.URL.apiServers[i].url, Row(chooser, i).Find("Url")!.GetComponent<Text>()!.text);
            Assert.Equal(i + 1, Row(chooser, i).GetSiblingIndex());
        }
        Assert.Equal("本番環境", Row(chooser, 0).Find("Name")!.GetComponent<Text>()!.text);
        Assert.False(chooser.transform.Find(ApiServerSelectModal.ItemPath)!.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_stores_the_choice_names_the_environment_and_closes_the_chooser()
    {
        var chooser = OpenChooser();
        Tap(Row(chooser, 0));
        Assert.Equal(Config.URL.apiServers[0].url, Config.URL.kAPI);
        Assert.Equal(Config.URL.apiServers[0].url, SettingsStore.GetString(Config.URL.kLastSelectDomain));
        Assert.Equal("本番環境", DataCache.envName);
        world.Settle();
        Assert.DoesNotContain(Modal.ApiServerSelect, ModalWorld.Stack);
        Assert.Single(world.Log.Of("Modal.Notice.Closed"), e => Equals(e.Arg1, Modal.ApiServerSelect));
    }

    [Fact]
    public void Two_taps_a_third_of_a_second_apart_select_the_first_row_only_and_close_once()
    {
        var chooser = OpenChooser();
        var second = Row(chooser, 1).Find("Button")!.GetComponent<Button>()!;
        Tap(Row(chooser, 0));
        world.Host.Advance(0.3);
        second.onClick.Invoke();
        Assert.Equal(Config.URL.apiServers[0].url, Config.URL.kAPI);
        Assert.Equal("本番環境", DataCache.envName);
        Assert.Single(world.Log.Of("Modal.Request.Close"));
    }
}
#endif
