/*
 * Checks what the printer screen takes from server and master data: the two balances, the cleared
 * mark for new printers, and the generation mark on a pulled toy. Each test runs in a PrinterWorld
 * of its own, and the second one walks through confirmation, pull, tap and result in that order,
 * since each stage opens the next.
 */
using Engine.UI;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Collection;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class PrinterBalanceTests : IAsyncLifetime
{
    private PrinterWorld world = null!;

    public async Task InitializeAsync() => world = await PrinterWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    private static string Label(GachaModal modal, string path) => modal.transform.Find(path)!.GetComponent<Text>()!.text ?? "";

    [Fact]
    public void The_printer_shows_the_server_balances_and_clears_the_new_mark()
    {
        // Changed on the server before the screen opens, so the labels show these numbers only if
        // the record is fetched afresh.
        world.Api.Server.Players.Update(world.PlayerId, p => { p.PkpkFree = 1234; p.PkpkPaid = 0; p.Coin = 56789; });
        GameContext.newGachaExists = true;
        int finished = world.Api.Published("Main.Notice.UserPkpkUpdateFinished");

        var modal = world.OpenPrinter();

        // The screen's own counter fetched the record and said so; the coin label followed.
        Assert.True(world.Api.Published("Main.Notice.UserPkpkUpdateFinished") > finished);
        Assert.Equal("1,234", Label(modal, "Balances/UserPkpk/Value"));
        Assert.Equal("56,789", Label(modal, "Balances/UserCoin/Value"));
        // The fallback is 1, so a key that was never written fails as well: the cleared mark has
        // to be stored as 0.
        Assert.Equal(0, Engine.SettingsStore.GetInt(GameContext.PLAYERPREFS_NEW_GACHA_EXISTS, 1));
        Assert.False(GameContext.newGachaExists);
    }

    [Fact]
    public void The_result_marks_the_toy_with_the_generation_of_its_bonus_area()
    {
        var modal = world.OpenPrinter();
        modal.gachaButtonFrameObj!.transform.Find("Button")!.GetComponent<GachaConfirmButton>()!.OnConfirmClick();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaConfirm), 5, "confirmation open");
        ((GachaConfirmModal)ModalService.instance!.store[Modal.GachaConfirm]).GachaExecute();
        // appearTapWait turns false when the run has reached the point where it waits for a tap; a
        // tap is only sent after that.
        world.Api.RunUntil(() => !modal.appearTapWait, "pull waits for the tap");
        modal.OnTap();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaResult), 10, "result modal");
        var result = (GachaResultModal)ModalService.instance!.store[Modal.GachaResult];

        var toy = Master.Toy.GetById(modal.result!.toy_id)!;
        var mark = result.markObj!.GetComponent<ToyGenerationImage>()!;
        Assert.NotNull(Master.Area.GetById(toy.bonus_area_id));
        Assert.Equal(mark.GenerationImage(ToyGenerationImage.GenerationImageIndex(toy)), mark.GetComponent<Image>()!.spriteName);
        // Two empty names would also satisfy the comparison above, so the sprite must have a name.
        Assert.NotEqual("", mark.GetComponent<Image>()!.spriteName);
    }
}
