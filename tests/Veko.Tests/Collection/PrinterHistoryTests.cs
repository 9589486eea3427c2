/*
 * Checks the list of past pulls: the empty state, the order and text of the rows, and the format
 * of a single cell. The first two tests open the history modal against the local server and wait
 * for its answer, while the last fills a cell directly with a row of its own.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Collection;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class PrinterHistoryTests : IAsyncLifetime
{
    private PrinterWorld world = null!;

    public async Task InitializeAsync() => world = await PrinterWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    private GachaHistoryModal OpenHistory()
    {
        Publisher.Publish(Veko.Service.Topic.Modal.Request.OpenToOverlap, Modal.GachaHistory, (object?)null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaHistory), 5, "history open");
        var modal = (GachaHistoryModal)ModalService.instance!.store[Modal.GachaHistory];
        // The answer shows either the list or the none object, so waiting for one of them covers
        // both outcomes.
        world.Api.RunUntil(() => modal.scrollView!.activeSelf || modal.noneHository!.activeSelf, "history answer");
        // The two further steps let the rows be laid out before a test reads them.
        world.Host.Step();
        world.Host.Step();
        return modal;
    }

    private static string Text(Transform cell, string path) => cell.Find(path)!.GetComponent<Text>()!.text ?? "";

    [Fact]
    public void No_pulls_show_the_none_object_and_keep_the_list_hidden()
    {
        var modal = OpenHistory();
        Assert.True(modal.noneHository!.activeSelf);
        Assert.False(modal.scrollView!.activeSelf);
    }

    [Fact]
    public void Pulls_are_listed_newest_first_with_toy_count_printer_and_time()
    {
        world.Api.Server.Players.Update(world.PlayerId, p => p.PkpkFree = 1000);
        var made = new List<long>();
        for (int i = 0; i < 2; i++)
        {
            // Sets the two pulls 65 seconds apart so that their times differ and newest first has
            // one correct order.
            world.Api.Clock.Advance(TimeSpan.FromSeconds(65));
            made.Add(world.Api.Call<GachaPull>(new Dictionary<string, object?> { ["gacha_id"] = 1, ["playerid"] = world.PlayerId }).GetGachaResult()!.toy_id);
        }
        var modal = OpenHistory();
        Assert.False(modal.noneHository!.activeSelf);
        // Cells without a row stay in the scroll as inactive objects, so only the active ones are
        // counted.
        var cells = modal.infiniteScroll!.cells.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(2, cells.Count);
        var printer = Master.Gacha.GetGachaEntityFromId(1)!;
        // The clock has not moved since the second pull, so its present time is that of the newest
        // row.
        var newest = Brennow.UnixTime.FromUnixTime(world.Api.Clock.GetUtcNow().ToUnixTimeSeconds());
        // made is in pull order and the list is newest first, so cell 0 belongs to made[1].
        Assert.Equal(Master.Toy.GetById(made[1])!.name + " 1こ", Text(cells[0], "ItemName"));
        Assert.Equal(Master.Toy.GetById(made[0])!.name + " 1こ", Text(cells[1], "ItemName"));
        Assert.Equal(printer.name, Text(cells[0], "GachaName"));
        Assert.Equal(newest.ToString("yyyy-MM-dd H:mm:ss", System.Globalization.CultureInfo.InvariantCulture), Text(cells[0], "CreatedAt"));
    }

    [Theory]
    [InlineData(0L, "1こ")]
    [InlineData(3L, "3こ")]
    public void A_row_shows_its_count_a_zero_as_one_and_the_time_without_a_leading_hour_zero(long count, string shown)
    {
        var created = new DateTime(2018, 3, 2, 9, 5, 7, DateTimeKind.Local);
        // Takes the cell out of the modal's prefab, so no modal, server answer or scroll is needed
        // to test Setup.
        var cell = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>(Modal.GachaHistory)!).transform.Find("Panel/ScrollView/Content/Cell")!;
        var toy = Master.Toy.List![0];
        cell.GetComponent<GachaHistoryCell>()!.Setup(new Dictionary<string, object?>
        {
            ["toy_id"] = (long)toy.id, ["toy_count"] = count, ["gacha_name"] = "いつものプリンター",
            ["created"] = Brennow.UnixTime.FromDateTime(created),
        });
        Assert.Equal(toy.name + " " + shown, Text(cell, "ItemName"));
        Assert.Equal("いつものプリンター", Text(cell, "GachaName"));
        // The hour 9 has no leading zero, while minutes and seconds keep theirs.
        Assert.Equal("2018-03-02 9:05:07", Text(cell, "CreatedAt"));
    }
}
